using System.Numerics;

namespace Hexfill.Engine;

public enum PointerInputKind
{
    Down,
    Move,
    Up,
    Scroll,

    /// <summary>The pointer left the window or the press was taken away.</summary>
    Cancel,
}

/// <summary>A raw pointer event from the host, in fitted-area pixels (origin lower-left).</summary>
public readonly record struct PointerInput(PointerInputKind kind, Vector2 position, int pointerId = 0, bool isTouch = false, float scroll = 0f);
