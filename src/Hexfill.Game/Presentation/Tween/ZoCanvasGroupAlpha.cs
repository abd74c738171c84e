using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Fades a whole UI subtree through its group alpha.</summary>
public sealed class ZoCanvasGroupAlpha : ZoFloatPropertyTweener
{
    public CanvasGroup? canvasGroup;

    public ZoCanvasGroupAlpha()
    {
        toValue = 1f;
    }

    public override void SetValue(float value) => canvasGroup!.alpha = value;

    protected override void BindTarget() => canvasGroup = GetComponent<CanvasGroup>();
}
