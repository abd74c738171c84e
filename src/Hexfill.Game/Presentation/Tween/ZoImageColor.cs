using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Changes the colour of a UI image.</summary>
public sealed class ZoImageColor : ZoColorPropertyTweener
{
    public Image? thisImage;

    public override void SetValue(Color value) => thisImage!.color = value;

    protected override void BindTarget() => thisImage = GetComponent<Image>();
}
