/*
 * Feeds the profile's music state, its change event and the widgets to the base class, which turns
 * a press into Toggle and draws the on or off sprite on enabling and on each change event.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>The settings screen's music switch.</summary>
public sealed class MusicButton : ProfileToggleButton
{
    /// <summary>
    /// Needs to be set before Awake, where the base attaches its click handler; a button assigned
    /// later gets none from it.
    /// </summary>
    public Button? btnMusic;
    public Image? btnMusicImage;
    public Sprite? musicOnSprite;
    public Sprite? musicOffSprite;

    protected override Button? ToggleButton => btnMusic;

    protected override Image? ToggleImage => btnMusicImage;

    protected override Sprite? OnSprite => musicOnSprite;

    protected override Sprite? OffSprite => musicOffSprite;

    protected override string? PreferenceKey => GameAnalytics.MUSIC_KEY;

    protected override bool IsOn => Profile.IsMusicEnabled;

    public void initMusicStatus() => Show(IsOn);

    public void OnMusicStatusChanged(bool enabled) => Show(enabled);

    /// <summary>
    /// Does not redraw: the picture follows through OnMusicStatusChanged.
    /// </summary>
    protected override void Toggle() => Profile.ToggleMusicStatus();

    protected override void Listen(bool listen)
    {
        if (listen)
        {
            ProfileManager.OnMusicStatusChangedEvent += OnMusicStatusChanged;
        }
        else
        {
            ProfileManager.OnMusicStatusChangedEvent -= OnMusicStatusChanged;
        }
    }
}
