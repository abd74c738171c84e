/*
 * Binds an alpha tween to the SpriteRenderer on its own object; the binding must come before the
 * first colour write.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Fades a sprite.</summary>
public sealed class ZoSpriteAlpha : ZoAlphaPropertyTweener
{
    public SpriteRenderer? thisImage;

    protected override Color BindColorTarget() => (thisImage = GetComponent<SpriteRenderer>()!).color;

    protected override void WriteColor(Color color) => thisImage!.color = color;
}
