using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// The home screen in a wide window: the title at the left and Play with the mode tiles at the right, both
/// larger, over the option row, which grows a little too. Portrait keeps the layout the screen was built with.
/// </summary>
public sealed class HomeLayout : MonoBehaviour
{
    private const float MaxScale = 1.5f;
    private const float OptionsScale = 1.25f;
    private const float SideMargin = 100f;

    private readonly Action apply;
    private readonly List<(RectTransform node, LayoutPose portrait)> kept = [];
    private bool landscape;

    public RectTransform? glow;
    public RectTransform? header;
    public RectTransform? modes;
    public RectTransform? options;

    public HomeLayout() => apply = Apply;

    protected override void Awake()
    {
        foreach (var node in new[] { glow, header, modes, options })
        {
            if (node is not null)
            {
                kept.Add((node, LayoutPose.Of(node)));
            }
        }

        world.camera.ScreenChanged += apply;
        Apply();
    }

    protected override void OnDestroy() => world.camera.ScreenChanged -= apply;

    public void Apply()
    {
        var cam = world.camera;
        var wide = ScreenLayout.IsLandscape(cam.pixelWidth, cam.pixelHeight) && transform.parent is not null;
        if (!wide)
        {
            if (landscape)
            {
                foreach (var (node, pose) in kept)
                {
                    pose.ApplyTo(node);
                }
            }

            landscape = false;
            return;
        }

        // The screen is framed to the portrait height across the window's width (see LandscapeFrame).
        var outer = transform.parent!.rect.size;
        var frameWidth = outer.X * ScreenLayout.PortraitReference.Y / outer.Y;
        var halfWidth = (frameWidth / 2f) - SideMargin;
        var k = Math.Clamp(MathF.Min(halfWidth / (header?.sizeDelta.X ?? 1000f), halfWidth / (modes?.sizeDelta.X ?? 940f)), 1f, MaxScale);
        var left = new Vector2(-frameWidth / 4f, 120f);
        LayoutPose.Place(glow, left, null, null);
        LayoutPose.Place(header, left, null, k);
        LayoutPose.Place(modes, new Vector2(frameWidth / 4f, 100f), null, k);
        if (options is not null)
        {
            options.localScale = new Vector3(OptionsScale, OptionsScale, 1f);
        }

        landscape = true;
    }
}
