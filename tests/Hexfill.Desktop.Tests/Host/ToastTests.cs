/*
 * Checks the toast's whole life in a headless world stepped by hand: fade-in, replacement and
 * removal. The first toast's object and its group are kept in locals, so the later checks can tell
 * reuse from a new object. The run times between the steps carry the test, because they place each
 * check inside or after the toast's display time.
 */
using Hexfill.Desktop.Host;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

public class ToastTests
{
    /// <summary>
    /// Steps at a fixed 60 frames per second of game time, so 1.5 seconds takes about 90 steps and
    /// no real waiting.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_toast_fades_in_above_everything_is_replaced_by_the_next_and_goes_away()
    {
        var world = HeadlessWorld.Create();
        // A canvas with a high sorting order gives the toast something to be drawn above.
        new GameObject("Screen", world).AddComponent<Canvas>().sortingOrder = 100;

        Toast.Show(world, "Progress saved");
        Run(world, 0.05f);
        var toast = world.Find("Toast")!;
        var group = toast.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Assert.False(group.blocksRaycasts);
        Assert.Equal("Progress saved", world.Find("Toast/Panel/Text")!.GetComponent<Engine.Text>()!.text);
        var order = new List<GameObject>();
        world.GetRootsInDrawOrder(order);
        Assert.Same(toast, order[^1]);

        Run(world, 1.5f);
        Toast.Show(world, "No connection");
        Run(world, 1.5f);
        // About 3 seconds after the first call the same object is still fully opaque, so the
        // second call restarted its time.
        Assert.Same(toast, world.Find("Toast"));
        Assert.Equal(1f, group.alpha);
        Assert.Equal("No connection", world.Find("Toast/Panel/Text")!.GetComponent<Engine.Text>()!.text);

        Run(world, 1.5f);
        Assert.Null(world.Find("Toast"));
    }
}
