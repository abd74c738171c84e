/*
 * Turns queued raw pointer events into handler calls on game objects. Process runs once per frame:
 * it advances the key state, then passes each queued event to Handle, which updates that pointer's
 * data and branches to press, move, release or scroll. Raycast picks the graphic under the point,
 * FindHandler climbs from it to an object that can respond, and Execute makes the call. The press
 * and drag targets chosen in Press stay in the pointer's data across frames until Release clears
 * them.
 */
using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// Delivers press, drag start, drag, release, click, hover and scroll to the top-most hit graphic under
/// the pointer (the handler is the first component up the hierarchy that implements the interface).
/// Switched off, it ignores new presses; a press already held still gets its release.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<PointerInput> queue = [];
    /// <summary>
    /// Holds the events being handled, so one enqueued by a handler lands in the queue for the next
    /// pass instead of extending the current loop.
    /// </summary>
    private readonly List<PointerInput> running = [];
    /// <summary>
    /// Entries are created on a pointer's first event and kept after release, so its last position
    /// remains available for the next delta.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    /// <summary>
    /// One hover state serves all pointers, so a move by any of them can change the hovered object.
    /// </summary>
    private readonly PointerEventData hoverData = new();
    private readonly List<GameObject> rootOrder = [];

    internal EventSystem(World world)
    {
        this.world = world;
    }

    /// <summary>Whether new presses are delivered (the touch gate switches this off).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float dragThreshold { get; set; } = 8f;

    public InputState keys { get; } = new();

    /// <summary>The last known pointer position (fitted-area pixels).</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>True while any pointer is pressed.</summary>
    public bool isPointerPressed
    {
        get
        {
            foreach (var p in pointers.Values)
            {
                // A press that found no down, click or drag handler leaves both targets null and
                // does not count.
                if (p.pointerPress is not null || p.pointerDrag is not null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Queues a raw pointer event for the next frame's input pass.</summary>
    public void Enqueue(PointerInput input) => queue.Add(input);

    internal void Process()
    {
        keys.BeginFrame();
        running.AddRange(queue);
        queue.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            Handle(running[i]);
        }

        running.Clear();
    }

    private PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData { pointerId = id };
            pointers[id] = d;
        }

        return d;
    }

    private void Handle(in PointerInput input)
    {
        pointerPosition = input.position;
        var d = Data(input.pointerId);
        // Must run before the position is overwritten, since the delta is measured from this
        // pointer's previous event.
        d.delta = input.position - d.position;
        d.position = input.position;
        d.worldPosition = world.camera.ScreenToWorldPoint(input.position);
        d.isTouch = input.isTouch;
        switch (input.kind)
        {
            case PointerInputKind.Down:
                if (enabled)
                {
                    Press(d);
                }

                break;
            case PointerInputKind.Move:
                // Hover and drags already begun are still updated while the system is switched
                // off; only Down and Scroll check the switch here.
                UpdateHover(d);
                Move(d);
                break;
            case PointerInputKind.Up:
                Release(d, cancelled: false);
                break;
            case PointerInputKind.Cancel:
                Release(d, cancelled: true);
                break;
            case PointerInputKind.Scroll:
                if (enabled)
                {
                    d.scrollDelta = input.scroll;
                    var hit = Raycast(d.worldPosition);
                    d.hitObject = hit;
                    Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), d, static (h, e) => h.OnScroll(e));
                }

                break;
        }
    }

    private void Press(PointerEventData d)
    {
        var hit = Raycast(d.worldPosition);
        d.hitObject = hit;
        d.pressPosition = d.position;
        d.dragging = false;
        d.eligibleForClick = true;
        // A new press may land far from the pointer's last position, and that jump is not a
        // movement.
        d.delta = Vector2.Zero;
        var downHandler = FindHandler<IPointerDownHandler>(hit);
        var clickHandler = FindHandler<IPointerClickHandler>(hit);
        // Falling back to the click handler lets an object that only handles clicks be pressed and
        // later clicked.
        d.pointerPress = downHandler ?? clickHandler;
        d.pointerDrag = FindHandler<IDragHandler>(hit);
        Execute<IPointerDownHandler>(downHandler, d, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerEventData d)
    {
        if (d.pointerDrag is null)
        {
            return;
        }

        if (!d.dragging)
        {
            // With a threshold of 8, a move of (3, 4) covers 5 pixels and stays a press, while (6,
            // 8) covers 10 and starts a drag.
            if (Vector2.Distance(d.position, d.pressPosition) < dragThreshold)
            {
                return;
            }

            d.dragging = true;
            // When the drag belongs to another object, such as a scrolling parent of a button, the
            // pressed object gets its release now and loses the click. If both are the same
            // object, the press continues and may still end in a click.
            if (d.pointerPress is not null && d.pointerPress != d.pointerDrag)
            {
                Execute<IPointerUpHandler>(FindHandler<IPointerUpHandler>(d.pointerPress), d, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }

            Execute<IBeginDragHandler>(FindHandler<IBeginDragHandler>(d.pointerDrag), d, static (h, e) => h.OnBeginDrag(e));
        }

        // Checked again because the handlers just called receive this same data object and may
        // have cleared the target.
        if (d.pointerDrag is not null)
        {
            Execute<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerEventData d, bool cancelled)
    {
        // A cancelled pointer hits nothing, so the pressed object gets its release but no click.
        var hit = cancelled ? null : Raycast(d.worldPosition);
        d.hitObject = hit;
        if (d.pointerPress is { } press)
        {
            Execute<IPointerUpHandler>(FindHandler<IPointerUpHandler>(press), d, static (h, e) => h.OnPointerUp(e));
            var clickHere = FindHandler<IPointerClickHandler>(hit);
            // A click needs the release to resolve to the same click handler as the press; sliding
            // off a button and letting go only releases it.
            if (!cancelled && enabled && d.eligibleForClick && clickHere is not null && clickHere == FindHandler<IPointerClickHandler>(press))
            {
                Execute<IPointerClickHandler>(clickHere, d, static (h, e) => h.OnPointerClick(e));
            }
        }

        if (d.pointerDrag is { } drag && d.dragging)
        {
            Execute<IEndDragHandler>(FindHandler<IEndDragHandler>(drag), d, static (h, e) => h.OnEndDrag(e));
        }

        // Cleared after the callbacks, so handlers can still read the press, drag target and
        // dragging flag.
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    private void UpdateHover(PointerEventData d)
    {
        var hit = Raycast(d.worldPosition);
        var enter = FindHandler<IPointerEnterHandler>(hit);
        // Compares handler objects rather than hit graphics, so moving between children of one
        // handler raises no exit or enter.
        if (enter == hoverData.pointerEnter)
        {
            return;
        }

        hoverData.position = d.position;
        hoverData.worldPosition = d.worldPosition;
        if (hoverData.pointerEnter is { } old)
        {
            Execute<IPointerExitHandler>(FindHandler<IPointerExitHandler>(old), hoverData, static (h, e) => h.OnPointerExit(e));
        }

        // Set after the exit call, whose handler therefore still sees the old object in
        // pointerEnter.
        hoverData.pointerEnter = enter;
        Execute<IPointerEnterHandler>(enter, hoverData, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>
    /// Calls only the first live component implementing T, then returns. A target destroyed since
    /// the press is skipped, and a handler's exception is logged so the remaining events still get
    /// processed.
    /// </summary>
    private static void Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.isDestroyed)
        {
            return;
        }

        for (var i = 0; i < target.componentCount; i++)
        {
            if (target.GetComponentAt(i) is T h && IsLive(target.GetComponentAt(i)))
            {
                try
                {
                    call(h, data);
                }
                catch (Exception e)
                {
                    target.world.services.log.Log($"Exception in pointer handler of {target.name}: {e}");
                }

                return;
            }
        }
    }

    /// <summary>
    /// A Behaviour must also be active and enabled; other components need only be undestroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The object, or the nearest ancestor, with a live component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            for (var i = 0; i < o.componentCount; i++)
            {
                var c = o.GetComponentAt(i);
                if (c is T && IsLive(c))
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>The top-most hit graphic under a world point (higher canvases, later siblings and children are on top).</summary>
    public GameObject? Raycast(Vector2 worldPoint)
    {
        var roots = rootOrder;
        world.GetRootsInDrawOrder(roots);
        // Roots arrive in draw order, so walking backwards tests the last drawn, top-most one
        // first.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(roots[i], worldPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? RaycastTree(GameObject go, Vector2 p)
    {
        // An inactive object rules out its whole subtree.
        if (!go.activeInHierarchy)
        {
            return null;
        }

        var t = go.transform;
        // Children are tried before the object's own graphic, last sibling first, to match what is
        // drawn on top.
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i).gameObject, p);
            if (hit is not null)
            {
                return hit;
            }
        }

        for (var i = 0; i < go.componentCount; i++)
        {
            if (go.GetComponentAt(i) is Graphic { raycastTarget: true } g && g.isActiveAndEnabled && IsHit(g, p))
            {
                return go;
            }
        }

        return null;
    }

    private static bool IsHit(Graphic g, Vector2 p)
    {
        if (!g.transform.ContainsWorldPoint(p) || !CanvasGroup.BlocksRaycasts(g.gameObject))
        {
            return false;
        }

        // No clip rectangle means no mask restricts the graphic; otherwise the point must also lie
        // inside the clip.
        return RectMask2D.ClipRect(g.gameObject) is not { } clip || clip.Contains(p);
    }
}
