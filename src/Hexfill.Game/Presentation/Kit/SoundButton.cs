/*
 * Connects the base class's switch handling to the profile's sound state: the base calls Toggle on
 * an accepted press, and the sprite is chosen from IsOn on enabling or from the event's value
 * afterwards.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>The settings screen's sound switch.</summary>
public sealed class SoundButton : ProfileToggleButton
{
    public Button? btnSound;
    public Image? btnSoundImage;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;

    protected override Button? ToggleButton => btnSound;

    protected override Image? ToggleImage => btnSoundImage;

    protected override Sprite? OnSprite => soundOnSprite;

    protected override Sprite? OffSprite => soundOffSprite;

    protected override string? PreferenceKey => GameAnalytics.SOUND_EFFECT_KEY;

    /// <summary>
    /// Read afresh from the profile on each use, so the base, which logs it after Toggle, reports
    /// the state following the press.
    /// </summary>
    protected override bool IsOn => Profile.IsSoundEnabled;

    public void initSoundStatus() => Show(IsOn);

    public void OnSoundStatusChanged(bool enabled) => Show(enabled);

    protected override void Toggle() => Profile.ToggleSoundStatus();

    protected override void Listen(bool listen)
    {
        if (listen)
        {
            // Changes made while disabled are missed here; OnEnable makes up for them by redrawing
            // from IsOn.
            ProfileManager.OnSoundStatusChangedEvent += OnSoundStatusChanged;
        }
        else
        {
            ProfileManager.OnSoundStatusChangedEvent -= OnSoundStatusChanged;
        }
    }
}
