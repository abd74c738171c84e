using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Fills a bar or radial UI image.</summary>
public sealed class ZoImageFillAmount : ZoFloatPropertyTweener
{
    public Image? thisImage;

    public override void SetValue(float value) => thisImage!.fillAmount = value;

    protected override void BindTarget() => thisImage = GetComponent<Image>();
}
