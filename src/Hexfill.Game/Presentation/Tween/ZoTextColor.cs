using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Changes the colour of a UI text.</summary>
public sealed class ZoTextColor : ZoColorPropertyTweener
{
    public Text? thisText;

    public override void SetValue(Color value) => thisText!.color = value;

    protected override void BindTarget() => thisText = GetComponent<Text>();
}
