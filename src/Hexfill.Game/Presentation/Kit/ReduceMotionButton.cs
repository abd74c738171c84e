using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The settings screen's motion switch. Its picture shows motion as on (the default); switched off, the
/// round leaves out shake, flashes and particles.
/// </summary>
public sealed class ReduceMotionButton : ProfileToggleButton
{
    public Button? btnMotion;
    public Image? btnMotionImage;
    public Sprite? motionOnSprite;
    public Sprite? motionOffSprite;

    protected override Button? ToggleButton => btnMotion;

    protected override Image? ToggleImage => btnMotionImage;

    protected override Sprite? OnSprite => motionOnSprite;

    protected override Sprite? OffSprite => motionOffSprite;

    // A switch of our own: the preferences event keeps to the switches it has always named.
    protected override string? PreferenceKey => null;

    // The button shows motion, so it reads "on" while motion is not reduced.
    protected override bool IsOn => !Profile.IsReduceMotionEnabled;

    protected override void Toggle() => Profile.ToggleReduceMotion();

    private void OnChanged(bool reduced) => Show(!reduced);

    protected override void Listen(bool listen)
    {
        if (listen)
        {
            ProfileManager.OnReduceMotionChangedEvent += OnChanged;
        }
        else
        {
            ProfileManager.OnReduceMotionChangedEvent -= OnChanged;
        }
    }
}
