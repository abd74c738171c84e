using System.Collections;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// Runs work once the first frame is on screen: at the end of the world's second frame. The first one
/// wakes and starts the scene as it is made (the window runs it before it can show anything); the
/// second is the first one drawn. The sounds are synthesised then, so their work and their large
/// buffers do not delay the first picture.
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

        owner.StartCoroutine(Wait(owner.gameObject.world, work));
    }

    private static IEnumerator Wait(World world, Action work)
    {
        do
        {
            yield return null;
        }
        while (world.frameCount < 2);

        yield return new WaitForEndOfFrame();
        work();
    }
}
