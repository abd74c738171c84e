/*
 * Checks that Escape and Back both raise Back for a single frame, with presses and releases
 * showing only after the next step.
 */
namespace Hexfill.Engine.Tests;

public class InputStateTests
{
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Back)]
    public void Back_is_down_for_one_frame_and_never_held(KeyCode source)
    {
        var world = TestWorld.Create();
        var keys = world.eventSystem.keys;
        keys.PressKey(source);
        Assert.False(keys.GetKeyDown(KeyCode.Back));

        world.Step(TestWorld.Frame);
        Assert.True(keys.GetKeyDown(KeyCode.Back));
        Assert.True(keys.GetKey(KeyCode.Back));

        world.Step(TestWorld.Frame);
        Assert.False(keys.GetKeyDown(KeyCode.Back));
        Assert.False(keys.GetKey(KeyCode.Back));
        // Escape itself stays held until it is released, while Back has gone up without a release.
        Assert.Equal(source == KeyCode.Escape, keys.GetKey(KeyCode.Escape));

        keys.ReleaseKey(source);
        world.Step(TestWorld.Frame);
        Assert.False(keys.GetKey(KeyCode.Escape));
    }
}
