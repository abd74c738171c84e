using Hexfill.Game.App;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>
/// The standard reactions: a sound and a light pulse for a press, a drop or a return. The sound half
/// follows the sound switch, the pulse half the vibration switch, each on its own.
/// </summary>
public sealed class UIFeedback : Singleton<UIFeedback>
{
    public void PlayButtonPressEffect()
    {
        AudioController.Instance.PlayButtonClickSound();
        PlayHapticLight();
    }

    public void PlayHapticLight() => PulseIfEnabled(FeedbackType.LightImpact);

    public void PlayHapticMedium() => PulseIfEnabled(FeedbackType.MediumImpact);

    public void PlayHapticHeavy() => PulseIfEnabled(FeedbackType.HeavyImpact);

    public void PlayBlockShapePickEffect() => PlayHapticLight();

    public void PlayBlockShapePlaceEffect()
    {
        AudioController.Instance.PlayBlockShapePlaceSound();
        PlayHapticLight();
    }

    public void PlayBlockShapeResetEffect()
    {
        AudioController.Instance.PlayBlockShapeResetSound();
        PlayHapticLight();
    }

    private static void PulseIfEnabled(FeedbackType type)
    {
        if (FeedbackSwitches.Vibration)
        {
            HapticFeedbackGenerator.Haptic(type, false);
        }
    }
}
