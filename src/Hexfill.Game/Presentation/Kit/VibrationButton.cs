/*
 * Connects the shared profile toggle to the player's vibration setting. The overrides hand the
 * base class this screen's button, image, sprites and current state; Toggle changes the profile,
 * and the change announced by ProfileManager comes back through OnVibrationStatusChanged to redraw
 * the image.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>The settings screen's vibration switch.</summary>
public sealed class VibrationButton : ProfileToggleButton
{
    public Button? btnVibration;
    public Image? btnVibrationImage;
    public Sprite? VibrationOnSprite;
    public Sprite? VibrationOffSprite;

    protected override Button? ToggleButton => btnVibration;

    protected override Image? ToggleImage => btnVibrationImage;

    protected override Sprite? OnSprite => VibrationOnSprite;

    protected override Sprite? OffSprite => VibrationOffSprite;

    protected override string? PreferenceKey => GameAnalytics.HAPTIC_KEY;

    protected override bool IsOn => Profile.IsVibrationEnabled;

    public void initVibrationStatus() => Show(IsOn);

    public void OnVibrationStatusChanged(bool enabled) => Show(enabled);

    protected override void Toggle() => Profile.TogglVibrationStatus();

    /// <summary>
    /// Adds and removes the same handler, so each call with true needs one with false; a second
    /// true would redraw twice per change.
    /// </summary>
    protected override void Listen(bool listen)
    {
        if (listen)
        {
            ProfileManager.OnVibrationStatusChangedEvent += OnVibrationStatusChanged;
        }
        else
        {
            ProfileManager.OnVibrationStatusChangedEvent -= OnVibrationStatusChanged;
        }
    }
}
