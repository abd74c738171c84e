using Hexfill.Engine;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The shared working of the settings screen's four switches: a press toggles the profile's switch,
/// and while shown the button follows the switch through the profile's change event.
/// </summary>
public abstract class ProfileToggleButton : MonoBehaviour
{
    protected abstract Button? ToggleButton { get; }

    protected abstract Image? ToggleImage { get; }

    protected abstract Sprite? OnSprite { get; }

    protected abstract Sprite? OffSprite { get; }

    /// <summary>The value the "preferences" event names this switch with; null logs nothing.</summary>
    protected abstract string? PreferenceKey { get; }

    protected abstract bool IsOn { get; }

    protected abstract void Toggle();

    protected abstract void Listen(bool listen);

    protected override void Awake()
    {
        if (ToggleButton is { } button)
        {
            button.onClick += OnPressed;
        }
    }

    protected override void OnEnable()
    {
        Listen(true);
        Show(IsOn);
    }

    protected override void OnDisable() => Listen(false);

    /// <summary>Shows the on or off picture for a state.</summary>
    protected void Show(bool enabled)
    {
        if (ToggleImage is { } image)
        {
            image.sprite = enabled ? OnSprite : OffSprite;
        }
    }

    private void OnPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        Toggle();
        if (PreferenceKey is { } key)
        {
            GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_PREFERENCES_EVENT, new Dictionary<string, object>
            {
                [GameAnalytics.ITEM_NAME_KEY] = key,
                [GameAnalytics.VALUE_KEY] = IsOn,
            });
        }
    }

    protected static ProfileManager Profile => ProfileManager.Instance;
}
