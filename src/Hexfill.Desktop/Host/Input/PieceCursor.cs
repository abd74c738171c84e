using Hexfill.Engine;
using Hexfill.Game.Pieces;
using Microsoft.Xna.Framework.Input;

namespace Hexfill.Desktop.Host.Input;

/// <summary>
/// The mouse cursor is a hand over a piece that a press would pick up (and while one is held), the
/// arrow everywhere else. Looked up when the pointer moves and a few times a second, since pieces
/// slide in under a cursor that stands still.
/// </summary>
public sealed class PieceCursor
{
    private const double RecheckSeconds = 0.15;

    private readonly System.Diagnostics.Stopwatch sinceCheck = System.Diagnostics.Stopwatch.StartNew();
    private System.Numerics.Vector2 lastPointer = new(float.NaN, float.NaN);
    private bool hand;

    /// <summary>Whether the hand is showing.</summary>
    public bool IsHand => hand;

    public void Update(World world, bool buttonDown)
    {
        var events = world.eventSystem;
        var p = events.pointerPosition;
        if (p == lastPointer && sinceCheck.Elapsed.TotalSeconds < RecheckSeconds)
        {
            return;
        }

        lastPointer = p;
        sinceCheck.Restart();
        Set(OverPiece(world, p, buttonDown));
    }

    /// <summary>True when the top-most object under the point is a piece's own press area and presses are open.</summary>
    public static bool OverPiece(World world, System.Numerics.Vector2 screenPoint, bool buttonDown)
    {
        var events = world.eventSystem;
        if (!events.enabled && !buttonDown)
        {
            return false;
        }

        var hit = events.Raycast(world.camera.ScreenToWorldPoint(screenPoint));
        return hit?.GetComponent<BlockShape>() is { IsAlive: true } piece && (piece.shouldDrag || !buttonDown);
    }

    private void Set(bool value)
    {
        if (value == hand)
        {
            return;
        }

        hand = value;
        try
        {
            Mouse.SetCursor(value ? MouseCursor.Hand : MouseCursor.Arrow);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // No system cursors here (a bare X server): the arrow it is.
        }
    }
}
