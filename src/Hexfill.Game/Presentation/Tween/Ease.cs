namespace Hexfill.Game.Presentation.Tween;

/// <summary>Easing of one pass. The numbers are stored in scene data; keep them.</summary>
public enum Ease
{
    Linear = 0,
    EaseIn = 1,
    EaseOut = 2,
    Custom = 3,
}
