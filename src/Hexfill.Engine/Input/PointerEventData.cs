using System.Numerics;

namespace Hexfill.Engine;

/// <summary>What a pointer handler is told. One instance is reused per pointer.</summary>
public sealed class PointerEventData
{
    public int pointerId;

    /// <summary>Screen position in fitted-area pixels, origin lower-left.</summary>
    public Vector2 position;

    /// <summary>The same point in world units.</summary>
    public Vector2 worldPosition;

    public Vector2 delta;
    public Vector2 pressPosition;
    public bool dragging;
    public bool eligibleForClick;

    /// <summary>True for a finger on a touch screen, false for the mouse.</summary>
    public bool isTouch;

    /// <summary>Wheel movement for scroll events (positive = up).</summary>
    public float scrollDelta;

    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;

    /// <summary>The top-most graphic under the pointer when the event was raised.</summary>
    public GameObject? hitObject;
}
