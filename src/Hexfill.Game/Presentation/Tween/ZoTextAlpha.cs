/*
 * Connects an alpha tween to the Text beside it: binding caches the component and returns its
 * current colour.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Fades a UI text.</summary>
public sealed class ZoTextAlpha : ZoAlphaPropertyTweener
{
    public Text? thisText;

    protected override Color BindColorTarget() => (thisText = GetComponent<Text>()!).color;

    protected override void WriteColor(Color color) => thisText!.color = color;
}
