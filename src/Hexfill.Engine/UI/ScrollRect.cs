using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// A vertical list: the content moves up and down inside the viewport (which should carry a
/// <see cref="RectMask2D"/>), by drag with a little inertia and by the mouse wheel, kept within bounds.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float velocity;
    private bool dragging;
    private float dragMoved;

    public RectTransform? content;
    public RectTransform? viewport;

    /// <summary>Interface units moved per wheel step.</summary>
    public float scrollSensitivity = 120f;

    public float decelerationRate = 0.135f;

    /// <summary>0 at the bottom of the content, 1 at its top.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            return range <= 0 ? 1f : 1f - Math.Clamp(content!.anchoredPosition.Y / range, 0f, 1f);
        }

        set
        {
            var range = ScrollRange();
            if (content is not null)
            {
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1f - Math.Clamp(value, 0f, 1f)) * Math.Max(0, range));
            }
        }
    }

    private RectTransform View => viewport ?? transform;

    private float ScrollRange() => content is null ? 0f : Math.Max(0f, content.size.Y - View.size.Y);

    private float UnitsPerPixel()
    {
        // Screen pixels to canvas units along y at this object's scale.
        var s = View.lossyScale.Y;
        return s <= 0 ? 1f : world.camera.unitsPerPixel / s;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0;
        dragMoved = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is not null)
        {
            dragMoved += MoveBy(eventData.delta.Y * UnitsPerPixel());
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0;
        MoveBy(-eventData.scrollDelta * scrollSensitivity);
    }

    // Returns how far the content really moved.
    private float MoveBy(float dy)
    {
        if (content is null)
        {
            return 0f;
        }

        var old = content.anchoredPosition.Y;
        var y = Math.Clamp(old + dy, 0f, ScrollRange());
        if (y != old)
        {
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        }

        return y - old;
    }

    protected internal override void Update()
    {
        if (content is null)
        {
            return;
        }

        var dt = world.unscaledDeltaTime;
        if (dragging)
        {
            // The fling speed follows the recent drag, so a pointer held still before release throws nothing.
            if (dt > 0)
            {
                velocity = Mathf.Lerp(velocity, dragMoved / dt, Math.Min(1f, dt * 10f));
            }

            dragMoved = 0;
            return;
        }

        if (velocity != 0)
        {
            velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(velocity) < 1f || MoveBy(velocity * dt) == 0f)
            {
                velocity = 0;
            }
        }

        // A list that got shorter is pulled back into range.
        MoveBy(0f);
    }
}
