using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Pieces;

/// <summary>
/// Plays a round without a pointer: 1, 2, 3 or Tab takes a slot's piece, the arrows or WASD move it a
/// board cell at a time, R turns it where turning is allowed, Enter or Space drops it, Escape puts it
/// back, P pauses. The piece is driven through its own press, drag and release, exactly as the mouse
/// drives it, so the preview, the drop and the return are the same.
/// </summary>
public sealed partial class KeyboardPlay : MonoBehaviour
{
    // Long enough for the lift or a turn to end before the last preview step.
    private const float SettleTime = BlockShape.TurnTime + 0.1f;

    public GamePlay? board;
    public List<ShapeContainer> slots = [];

    /// <summary>What P does on this screen; none where there is no pause.</summary>
    public Action? onPause;

    private readonly PointerEventData pointer = new() { pointerId = -2 };
    private BlockShape? held;
    private int heldSlot = -1;
    private int lastSlot = -1;
    private Block? cursor;
    private float desiredX = float.NaN;
    private Vector2 anchorOffset;
    private float settleUntil = -1f;
    private long putBackByKeyFrame = -1;

    /// <summary>The piece taken with the keys, if any.</summary>
    public BlockShape? heldShape => held is { IsAlive: true } ? held : null;

    /// <summary>
    /// Whether this frame's Escape belongs to the held piece (it puts it back) rather than to the screen,
    /// whichever of the two looks at the key first.
    /// </summary>
    public bool backKeyTaken => heldShape is not null || putBackByKeyFrame == Time.frameCount;

    /// <summary>The board cell the held piece's first cell is over.</summary>
    public Block? cursorBlock => cursor;

    /// <summary>
    /// Whether the keys are this screen's: it is on top of the screen stack and nothing drawn over it (a
    /// popup of its own) hides all its slots, which would leave the keys to that popup's buttons.
    /// </summary>
    public bool isInControl => isOnTop && !SlotsCovered();

    private bool isOnTop => isActiveAndEnabled && UIController.Instance.Peek() == gameObject.name;

    /// <summary>Puts the play on a game screen, with that screen's board and slots.</summary>
    public static KeyboardPlay AddTo(GameObject screen, Action? onPause = null)
    {
        var play = screen.AddComponent<KeyboardPlay>();
        play.board = screen.GetComponentInChildren<GamePlay>(true);
        screen.GetComponentsInChildren(play.slots, true);
        play.onPause = onPause;
        return play;
    }

    protected override void OnDisable() => PutBack(feedback: false);

    protected override void Update()
    {
        if (held is not null && !held.IsAlive)
        {
            Forget();
        }

        if (!isOnTop)
        {
            PutBack(feedback: false);
            return;
        }

        var keyDown = world.eventSystem.keys.anyKeyDown;
        if (keyDown && SlotsCovered())
        {
            PutBack(feedback: false);
            return;
        }

        // A mouse or finger taking over ends the keyboard's hold.
        if (held is not null && world.eventSystem.isPointerPressed)
        {
            PutBack(feedback: true);
        }

        if (Input.GetKeyDown(KeyCode.P) && onPause is not null)
        {
            PutBack(feedback: false);
            onPause();
            return;
        }

        if (keyDown)
        {
            HandleKeys();
        }

        if (held is not null && Time.time <= settleUntil)
        {
            // The lift or the turn is still moving the cells: keep the piece on the cursor and the preview current.
            Follow();
        }
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
        {
            Pick(0);
        }
        else if (Input.GetKeyDown(KeyCode.Alpha2))
        {
            Pick(1);
        }
        else if (Input.GetKeyDown(KeyCode.Alpha3))
        {
            Pick(2);
        }
        else if (Input.GetKeyDown(KeyCode.Tab))
        {
            var back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            Pick(NextSlot(heldSlot >= 0 ? heldSlot : lastSlot, back ? -1 : 1));
        }

        if (held is null)
        {
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
            {
                // The slot used last, or the first one.
                Pick(NextSlot(Math.Max(lastSlot, 0) - 1, 1));
            }

            return;
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
        {
            Move(0, -1);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
        {
            Move(0, 1);
        }
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W))
        {
            Move(-1, 0);
        }
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S))
        {
            Move(1, 0);
        }

        if (Input.GetKeyDown(KeyCode.R))
        {
            Turn();
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            Drop();
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            putBackByKeyFrame = Time.frameCount;
            PutBack(feedback: true);
        }
    }

    /// <summary>The next slot holding a piece after <paramref name="from"/> in the given direction, or -1.</summary>
    private int NextSlot(int from, int step)
    {
        var n = slots.Count;
        for (var k = 1; k <= n; k++)
        {
            var i = (((from + (step * k)) % n) + n) % n;
            if (slots[i].blockShape is { IsAlive: true })
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Takes the slot's piece as a press and a drag start would, over the last cursor cell.</summary>
    public void Pick(int slot)
    {
        if (slot < 0 || slot >= slots.Count || slots[slot].blockShape is not { IsAlive: true } piece || piece == held)
        {
            return;
        }

        PutBack(feedback: false);

        // The touch gate holds the keys back too: during a turn, the end of a round, a screen change.
        if (!world.eventSystem.enabled || world.eventSystem.isPointerPressed || board is null)
        {
            return;
        }

        cursor = cursor is { IsAlive: true } c && IsOnBoard(c) ? c : MiddleBlock();
        if (cursor is null)
        {
            return;
        }

        anchorOffset = AnchorOffset(piece);
        pointer.hitObject = piece.gameObject;
        pointer.isTouch = false;
        pointer.worldPosition = Target();
        piece.OnPointerDown(pointer);
        if (!piece.shouldDrag)
        {
            return;
        }

        held = piece;
        heldSlot = slot;
        lastSlot = slot;

        // The drop is never a quick tap: a refused drop returns the piece instead of turning it.
        piece.pointerDownTime = float.NegativeInfinity;
        piece.OnBeginDrag(pointer);
        piece.OnDrag(pointer);
        settleUntil = Time.time + SettleTime;
    }

    /// <summary>Turns the held piece by a step where the rules allow it, keeping its first cell on the cursor.</summary>
    public void Turn()
    {
        if (held is not { } piece || !piece.CanTurn)
        {
            return;
        }

        piece.TurnOneStep();
        settleUntil = Time.time + SettleTime;
    }

    /// <summary>Drops the held piece where the preview shows it, as a release of the pointer would.</summary>
    public void Drop()
    {
        if (held is not { } piece)
        {
            return;
        }

        Follow();
        Forget();
        piece.OnPointerUp(pointer);
    }

    /// <summary>Sends the held piece back to its slot with the return animation.</summary>
    public void PutBack(bool feedback)
    {
        if (held is not { } piece)
        {
            return;
        }

        Forget();
        if (!piece.IsAlive)
        {
            return;
        }

        piece.shouldDrag = false;
        piece.StopHighlight();
        board?.StopHighlight();
        if (feedback)
        {
            UIFeedback.Instance.PlayBlockShapeResetEffect();
        }

        piece.ResetShape();
    }

    private bool SlotsCovered()
    {
        if (slots.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i].transform;
            var hit = world.eventSystem.Raycast(slot.GetWorldBounds().center);
            if (hit is null || IsUnder(hit.transform, slot) || IsUnder(slot, hit.transform))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsUnder(RectTransform t, RectTransform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void Forget()
    {
        held = null;
        heldSlot = -1;
    }
}
