using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Screens;

/// <summary>What every button of the shop, settings and consent screens does first: the touch gate, then the press feedback.</summary>
public static class ButtonGate
{
    /// <summary>True when the press may go on; the feedback has played then.</summary>
    public static bool Pass()
    {
        if (!InputManager.Instance.canInput(0.25f, true))
        {
            return false;
        }

        UIFeedback.Instance.PlayButtonPressEffect();
        return true;
    }
}
