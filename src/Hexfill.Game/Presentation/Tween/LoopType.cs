namespace Hexfill.Game.Presentation.Tween;

/// <summary>What a further pass does: run back the other way, or restart from the start value.</summary>
public enum LoopType
{
    PingPong = 0,
    Loop = 1,
}
