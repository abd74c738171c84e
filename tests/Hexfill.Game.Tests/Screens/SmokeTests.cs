/*
 * Builds the whole scene, runs it for a second and expects an active home screen without
 * exceptions.
 */
namespace Hexfill.Game.Tests.Screens;

public sealed class SmokeTests
{
    [Fact]
    public void Scene_starts_on_home_without_errors()
    {
        var f = new SceneFixture();
        f.h.Advance(1f);
        Assert.Empty(f.Exceptions);
        Assert.Equal("HomeScreen", f.ui.Peek());
        Assert.True(f.h.Get("HomeScreen").activeInHierarchy);
    }
}
