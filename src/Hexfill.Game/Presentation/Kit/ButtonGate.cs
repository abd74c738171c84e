using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>What every button handler does first: the touch gate, then the press feedback.</summary>
public static class ButtonGate
{
    /// <summary>How long a press keeps the gate closed.</summary>
    public const float Seconds = 0.25f;

    /// <summary>True when the gate was open; it is closed for <see cref="Seconds"/> then. No feedback.</summary>
    public static bool Open() => InputManager.Instance.canInput(Seconds, true);

    /// <summary>True when the press may go on; the feedback has played then.</summary>
    public static bool Pass()
    {
        if (!Open())
        {
            return false;
        }

        UIFeedback.Instance.PlayButtonPressEffect();
        return true;
    }
}
