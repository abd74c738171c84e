using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Screens;

/// <summary>A component that makes the button it sits on open one screen, listening while shown.</summary>
public abstract class ScreenOpenerButton : MonoBehaviour
{
    private Button? button;

    /// <summary>The screen the button opens (none while that screen is not in the scene).</summary>
    protected abstract GameObject? Target { get; }

    protected Button? FindButton() => button = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.onClick += Open;
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.onClick -= Open;
        }
    }

    protected void Open()
    {
        if (!InputManager.Instance.canInput(0.25f, true))
        {
            return;
        }

        UIFeedback.Instance.PlayButtonPressEffect();
        Target?.Activate(true);
    }
}
