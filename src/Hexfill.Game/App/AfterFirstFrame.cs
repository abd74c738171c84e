using System.Collections;
using Hexfill.Engine;

namespace Hexfill.Game.App;

/// <summary>
/// Work for once the first frame is on screen: the end of the world's second frame. The first one wakes
/// and starts the scene as it is made (the window runs it before it can show anything); the second is
/// the first one drawn. The sounds are synthesised then, and the region request is sent then, so their
/// work does not delay the first picture. Asked for later, it waits for the end of the next frame.
/// </summary>
internal static class AfterFirstFrame
{
    public static void Run(MonoBehaviour owner, Action work)
    {
        if (!owner.isActiveAndEnabled)
        {
            work();
            return;
        }

        owner.StartCoroutine(Then(owner.gameObject.world, work));
    }

    /// <summary>For a coroutine to yield: goes on at the end of the first frame drawn, at the earliest at the end of the next frame.</summary>
    public static IEnumerator Shown(World world)
    {
        do
        {
            yield return null;
        }
        while (world.frameCount < 2);

        yield return new WaitForEndOfFrame();
    }

    private static IEnumerator Then(World world, Action work)
    {
        yield return Shown(world);
        work();
    }
}
