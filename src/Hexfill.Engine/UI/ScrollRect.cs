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
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }

        var dy = eventData.delta.Y * UnitsPerPixel();
        MoveBy(dy);
        var dt = Math.Max(world.unscaledDeltaTime, 1f / 120f);
        velocity = dy / dt;
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0;
        MoveBy(-eventData.scrollDelta * scrollSensitivity);
    }

    private void MoveBy(float dy)
    {
        if (content is null)
        {
            return;
        }

        var y = Math.Clamp(content.anchoredPosition.Y + dy, 0f, ScrollRange());
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    protected internal override void Update()
    {
        if (dragging || content is null || velocity == 0)
        {
            return;
        }

        var dt = world.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 1f)
        {
            velocity = 0;
            return;
        }

        MoveBy(velocity * dt);
    }
}
