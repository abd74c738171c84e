namespace Hexfill.Engine;

/// <summary>
/// A sprite stretched over the rect. Sliced keeps the sprite's borders at their size; Filled shows a
/// part: a bar from one side (origin 0 = left/bottom, 1 = right/top) or a radial sweep from the top.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Bar: 0 fills from left/bottom, 1 from right/top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    private float fill = 1f;

    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>How much of a Filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Multiplies the 9-slice borders (bigger corners at values above 1).</summary>
    public float pixelsPerUnitMultiplier = 1f;
}
