using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// Placement of every object: anchors and pivot in the parent's rectangle, anchored position (with z),
/// size delta, Euler angles and scale. Local position is the pivot's position relative to the parent's pivot.
/// </summary>
public sealed class RectTransform : Component
{
    // Any change anywhere bumps the epoch; cached world matrices of an older epoch are recomputed.
    private static long epoch = 1;

    private readonly List<RectTransform> children = [];
    private RectTransform? parentTransform;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector3 anchoredPositionValue;
    private Vector2 sizeDeltaValue;
    private Vector3 eulerValue;
    private Vector3 scaleValue = Vector3.One;

    private long cachedEpoch;
    private Matrix4x4 cachedLocalToWorld;

    internal RectTransform(GameObject owner)
    {
        _ = owner;
    }

    // Worlds of parallel tests share the counter: a lost increment could make a stale matrix look fresh.
    private static void Touch() => Interlocked.Increment(ref epoch);

    public RectTransform? parent => parentTransform;

    public int childCount => children.Count;

    public RectTransform GetChild(int index) => children[index];

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = value; Touch(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = value; Touch(); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = value; Touch(); }
    }

    public Vector2 anchoredPosition
    {
        get => new(anchoredPositionValue.X, anchoredPositionValue.Y);
        set { anchoredPositionValue = new Vector3(value, anchoredPositionValue.Z); Touch(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => anchoredPositionValue;
        set { anchoredPositionValue = value; Touch(); }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { sizeDeltaValue = value; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        get => eulerValue;
        set { eulerValue = value; Touch(); }
    }

    public Vector3 localScale
    {
        get => scaleValue;
        set { scaleValue = value; Touch(); }
    }

    /// <summary>The size this rectangle resolves to in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var s = sizeDeltaValue;
            if (parentTransform is not null && (anchorMinValue != anchorMaxValue))
            {
                var ps = parentTransform.size;
                s += (anchorMaxValue - anchorMinValue) * ps;
            }

            return s;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivotValue.X * s.X, -pivotValue.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis (stretched anchors keep their stretch).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var s = sizeDeltaValue;
        var parentSize = parentTransform?.size ?? Vector2.Zero;
        if (axis == 0)
        {
            s.X = value - ((anchorMaxValue.X - anchorMinValue.X) * parentSize.X);
        }
        else
        {
            s.Y = value - ((anchorMaxValue.Y - anchorMinValue.Y) * parentSize.Y);
        }

        sizeDelta = s;
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition += offset * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition += offset * pivotValue;
        }
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    private Vector2 AnchorReference()
    {
        if (parentTransform is null)
        {
            return Vector2.Zero;
        }

        var pr = parentTransform.rect;
        var a = Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        return new Vector2(pr.x + (a.X * pr.width), pr.y + (a.Y * pr.height));
    }

    public Vector3 localPosition
    {
        get
        {
            var r = AnchorReference();
            return new Vector3(r.X + anchoredPositionValue.X, r.Y + anchoredPositionValue.Y, anchoredPositionValue.Z);
        }

        set
        {
            var r = AnchorReference();
            anchoredPosition3D = new Vector3(value.X - r.X, value.Y - r.Y, value.Z);
        }
    }

    public Matrix4x4 localToParent
    {
        get
        {
            var m = Matrix4x4.CreateScale(scaleValue);
            if (eulerValue != Vector3.Zero)
            {
                // Z first, then X, then Y.
                m *= Matrix4x4.CreateFromYawPitchRoll(eulerValue.Y * Mathf.Deg2Rad, eulerValue.X * Mathf.Deg2Rad, eulerValue.Z * Mathf.Deg2Rad);
            }

            m.Translation = localPosition;
            return m;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (cachedEpoch == epoch)
            {
                return cachedLocalToWorld;
            }

            var m = localToParent;
            if (parentTransform is not null)
            {
                m *= parentTransform.localToWorldMatrix;
            }

            cachedLocalToWorld = m;
            cachedEpoch = epoch;
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position of the pivot.</summary>
    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parentTransform is null)
            {
                localPosition = value;
                return;
            }

            localPosition = Vector3.Transform(value, parentTransform.worldToLocalMatrix);
        }
    }

    /// <summary>Scale along each axis in world units (ignores rotation shear).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>The four corners of the rectangle in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public Rect GetWorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>True if a world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(new Vector3(worldPoint, 0));
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>Re-parents this object; with <paramref name="worldPositionStays"/> it keeps its world position and scale.</summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parentTransform)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {name} under its own descendant.");
            }
        }

        var worldPos = worldPositionStays ? position : default;
        var worldScale = worldPositionStays ? lossyScale : default;
        var world = gameObject.world;
        if (parentTransform is null)
        {
            world.RemoveRoot(gameObject);
        }
        else
        {
            parentTransform.children.Remove(this);
        }

        parentTransform = newParent;
        if (newParent is null)
        {
            world.AddRoot(gameObject);
        }
        else
        {
            newParent.children.Add(this);
        }

        Touch();
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            position = worldPos;
        }

        gameObject.RecomputeActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => parentTransform is null ? gameObject.world.RootIndex(gameObject) : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.world.SetRootIndex(gameObject, index);
            Touch();
            return;
        }

        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    /// <summary>Moves to the last place among its siblings, so it draws on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves to the first place among its siblings, so it draws below them.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public RectTransform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            RectTransform? next = null;
            for (var i = 0; i < current.children.Count; i++)
            {
                if (current.children[i].gameObject.name == part && !current.children[i].gameObject.isDestroyed)
                {
                    next = current.children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds a descendant with the name at any depth (depth-first).</summary>
    public RectTransform? FindDeep(string childName)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.gameObject.name == childName && !c.gameObject.isDestroyed)
            {
                return c;
            }

            var found = c.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void DetachForDestroy()
    {
        if (parentTransform is not null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
        }
        else
        {
            gameObject.world.RemoveRoot(gameObject);
        }

        Touch();
    }

    /// <summary>Path of names from the root, joined by "/".</summary>
    public string GetPath() => parentTransform is null ? gameObject.name : parentTransform.GetPath() + "/" + gameObject.name;
}
