/*
 * Writes a tweened colour to the SpriteRenderer on its own object, which BindTarget must look up
 * before SetValue runs.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>Changes the colour of a sprite.</summary>
public sealed class ZoSpriteColor : ZoColorPropertyTweener
{
    public SpriteRenderer? thisImage;

    public override void SetValue(Color value) => thisImage!.color = value;

    protected override void BindTarget() => thisImage = GetComponent<SpriteRenderer>();
}
