using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Despite its name, fades a UI image exactly like <see cref="ZoImageAlpha"/>. No factory makes one.</summary>
public sealed class ZoFloatRoteteBy : ZoAlphaPropertyTweener
{
    public Image? thisImage;

    protected override Color BindColorTarget() => (thisImage = GetComponent<Image>()!).color;

    protected override void WriteColor(Color color) => thisImage!.color = color;
}
