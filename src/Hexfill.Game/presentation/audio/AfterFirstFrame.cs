using System.Collections;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// Runs work once the first frame is on screen: the end of the frame after the one the scene was made in.
/// The sounds are synthesised then, so their work and their large buffers do not delay that frame.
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

        owner.StartCoroutine(Wait(work));
    }

    private static IEnumerator Wait(Action work)
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        work();
    }
}
