using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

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

        RefreshInteractable();
    }

    protected override void Start() => RefreshInteractable();

    // A build without the screen gets a button that does not react, rather than a dead one. While the
    // scene is still being built there is no controller to ask yet; the first frame settles it.
    private void RefreshInteractable()
    {
        if (button is not null && UIController.HasInstance)
        {
            button.interactable = Target is not null;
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
        if (ButtonGate.Pass())
        {
            Target?.Activate(true);
        }
    }
}
