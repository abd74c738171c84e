/*
 * Lets an alpha tween fade an Image, caching the component when binding so that later colour
 * writes can reach it.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Fades a UI image.</summary>
public sealed class ZoImageAlpha : ZoAlphaPropertyTweener
{
    public Image? thisImage;

    protected override Color BindColorTarget() => (thisImage = GetComponent<Image>()!).color;

    protected override void WriteColor(Color color) => thisImage!.color = color;
}
