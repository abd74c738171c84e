using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Picks how the reference layout scales to the screen: nearly square screens fit the height, long ones
/// blend width and height. Sits on the interface root next to its <see cref="CanvasScaler"/>, and gives it
/// the reference size of the layout the screen's shape calls for.
/// </summary>
public sealed class CanvasScaleHandler : MonoBehaviour
{
    private const float LongScreenRatio = 1.75f;

    private CanvasScaler? scaler;

    protected override void Awake()
    {
        Apply();

        // A desktop window can be resized at any time, so the rule follows the screen.
        world.camera.ScreenChanged += Apply;
    }

    protected override void OnDestroy() => world.camera.ScreenChanged -= Apply;

    /// <summary>The match factor for a screen: 1 (fit the height) below a 1.75 ratio, else 0.5.</summary>
    public static float MatchFor(int width, int height)
    {
        var longSide = Math.Max(width, height);
        var shortSide = Math.Max(1, Math.Min(width, height));
        return (float)longSide / shortSide < LongScreenRatio ? 1f : 0.5f;
    }

    private void Apply()
    {
        scaler ??= GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            // The reference first: setting the factor recomputes the canvas.
            scaler.referenceResolution = ScreenLayout.ReferenceFor(Screen.width, Screen.height);
            scaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        }
    }
}
