/*
 * Ties the base class's press, draw and subscribe steps to the profile's notification state, so
 * that a press flips the setting and the change event, heard only while enabled, picks the sprite.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>The settings screen's notification switch.</summary>
public sealed class NotificationButton : ProfileToggleButton
{
    public Button? btnNotification;
    public Image? btnNotificationImage;
    public Sprite? notificationOnSprite;
    public Sprite? notificationOffSprite;

    protected override Button? ToggleButton => btnNotification;

    protected override Image? ToggleImage => btnNotificationImage;

    protected override Sprite? OnSprite => notificationOnSprite;

    protected override Sprite? OffSprite => notificationOffSprite;

    /// <summary>
    /// With null the base skips its analytics call after a press; the toggle itself still runs.
    /// </summary>
    protected override string? PreferenceKey => null;

    protected override bool IsOn => Profile.IsNotificationEnabled;

    public void initNotificationStatus() => Show(IsOn);

    public void OnNotificationStatusChanged(bool enabled) => Show(enabled);

    protected override void Toggle() => Profile.ToggleNotificationStatus();

    /// <summary>
    /// The base passes true on enable and false on disable. The event is static, so without the
    /// removal it would go on referencing and calling a disabled button.
    /// </summary>
    protected override void Listen(bool listen)
    {
        if (listen)
        {
            ProfileManager.OnNotificationStatusChangedEvent += OnNotificationStatusChanged;
        }
        else
        {
            ProfileManager.OnNotificationStatusChangedEvent -= OnNotificationStatusChanged;
        }
    }
}
