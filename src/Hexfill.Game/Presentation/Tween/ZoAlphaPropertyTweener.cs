using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// Fades a coloured component: keeps the red, green and blue it had when the parameters were set and
/// replaces only the alpha.
/// </summary>
public abstract class ZoAlphaPropertyTweener : ZoFloatPropertyTweener
{
    public Color defaultColor;

    protected ZoAlphaPropertyTweener()
    {
        toValue = 1f;
    }

    public sealed override void SetValue(float value) => WriteColor(new Color(defaultColor.r, defaultColor.g, defaultColor.b, value));

    protected sealed override void BindTarget() => defaultColor = BindColorTarget();

    /// <summary>Finds the driven component and returns its current colour.</summary>
    protected abstract Color BindColorTarget();

    protected abstract void WriteColor(Color color);
}
