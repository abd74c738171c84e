using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// Joins the batches of a finished frame where the picture allows it: a batch moves back to the last
/// earlier one with the same texture and clip, and a sampling it can share (see
/// <see cref="QuadBatcher.Compatible"/>), when none of the triangles it passes over shares a pixel with its own. Shapes that share no pixel may be drawn in either order, so the frame looks exactly the
/// same with fewer draw calls; a row of labelled icons (sprite, text, sprite, text) draws in two.
/// The arrays grow to the busiest frame seen and stay, so a steady frame allocates nothing.
/// </summary>
internal sealed class BatchMerger
{
    // Shape pairs compared for one batch before it is left where it is: the test stays a small part of a frame.
    private const int CompareBudget = 20000;

    private int[] polygonStart = new int[32];
    private int[] polygonEnd = new int[32];
    private RectangleF[] batchBounds = new RectangleF[32];
    private int[] next = new int[32];
    private int[] groupHead = new int[32];
    private int[] groupTail = new int[32];
    private int[] groupVertices = new int[32];
    private RectangleF[] groupBounds = new RectangleF[32];
    private QuadBatcher.Sampling[] groupSampling = new QuadBatcher.Sampling[32];
    private float[] groupArea = new float[32];
    private float[] batchArea = new float[32];
    private QuadBatcher.Batch[] merged = new QuadBatcher.Batch[32];
    // Swapped with the frame's own, so they start as small as those (see QuadBatcher.Frame).
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[QuadBatcher.StartVertices];
    private short[] indices = new short[QuadBatcher.StartIndices];

    /// <summary>Reorders the frame's batches and their vertices in place; a frame with nothing to join is left untouched.</summary>
    public void Merge(QuadBatcher.Frame f)
    {
        var count = f.batchCount;
        if (count < 3)
        {
            return;
        }

        Grow(count);
        FindShapes(f);
        var groups = 0;
        for (var j = 0; j < count; j++)
        {
            ref var b = ref f.batches[j];
            var target = -1;
            for (var g = groups - 1; g >= 0; g--)
            {
                ref var head = ref f.batches[groupHead[g]];
                if (ReferenceEquals(head.texture, b.texture) && head.scissor == b.scissor && QuadBatcher.Compatible(groupSampling[g], groupArea[g], b.sampling, batchArea[j])
                    && groupVertices[g] + b.vertexCount <= QuadBatcher.MaxBatchVertices)
                {
                    target = g;
                    break;
                }

                if (GroupOverlaps(f, g, j))
                {
                    break;
                }
            }

            next[j] = -1;
            if (target < 0)
            {
                groupHead[groups] = j;
                groupTail[groups] = j;
                groupVertices[groups] = b.vertexCount;
                groupBounds[groups] = batchBounds[j];
                groupSampling[groups] = b.sampling;
                groupArea[groups] = batchArea[j];
                groups++;
            }
            else
            {
                next[groupTail[target]] = j;
                groupTail[target] = j;
                groupVertices[target] += b.vertexCount;
                groupBounds[target] = Union(groupBounds[target], batchBounds[j]);
                groupSampling[target] = QuadBatcher.Join(groupSampling[target], b.sampling);
                groupArea[target] += batchArea[j];
            }
        }

        if (groups < count)
        {
            Rebuild(f, groups);
        }
    }

    private void Grow(int count)
    {
        if (count <= next.Length)
        {
            return;
        }

        var n = Math.Max(count, next.Length * 2);
        Array.Resize(ref polygonStart, n);
        Array.Resize(ref polygonEnd, n);
        Array.Resize(ref batchBounds, n);
        Array.Resize(ref next, n);
        Array.Resize(ref groupHead, n);
        Array.Resize(ref groupTail, n);
        Array.Resize(ref groupVertices, n);
        Array.Resize(ref groupBounds, n);
        Array.Resize(ref groupSampling, n);
        Array.Resize(ref groupArea, n);
        Array.Resize(ref batchArea, n);
        Array.Resize(ref merged, n);
    }

    /// <summary>Which shapes each batch holds (they were recorded in drawing order) and the bounds of those that draw anything.</summary>
    private void FindShapes(QuadBatcher.Frame f)
    {
        var p = 0;
        for (var i = 0; i < f.batchCount; i++)
        {
            ref var b = ref f.batches[i];
            while (p < f.polygonCount && f.polygons[p].indexStart < b.indexStart)
            {
                p++;
            }

            polygonStart[i] = p;
            var bounds = RectangleF.Empty;
            var area = 0f;
            var end = b.indexStart + b.indexCount;
            while (p < f.polygonCount && f.polygons[p].indexStart < end)
            {
                ref var shape = ref f.polygons[p];
                if (shape.area > 0)
                {
                    bounds = bounds.IsEmpty ? shape.bounds : Union(bounds, shape.bounds);
                    area += shape.area;
                }

                p++;
            }

            polygonEnd[i] = p;
            batchBounds[i] = bounds;
            batchArea[i] = area;
        }
    }

    /// <summary>Whether any shape of group g may share a pixel with one of batch j; too many to compare counts as yes.</summary>
    private bool GroupOverlaps(QuadBatcher.Frame f, int g, int j)
    {
        var bj = batchBounds[j];
        if (!Near(groupBounds[g], bj))
        {
            return false;
        }

        var budget = CompareBudget;
        for (var m = groupHead[g]; m >= 0; m = next[m])
        {
            if (!Near(batchBounds[m], bj))
            {
                continue;
            }

            for (var p = polygonStart[m]; p < polygonEnd[m]; p++)
            {
                ref var a = ref f.polygons[p];
                if (a.area <= 0 || !Near(a.bounds, bj))
                {
                    continue;
                }

                for (var q = polygonStart[j]; q < polygonEnd[j]; q++)
                {
                    ref var c = ref f.polygons[q];
                    if (c.area > 0 && Near(a.bounds, c.bounds))
                    {
                        return true;
                    }

                    if (--budget <= 0)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Writes the groups' vertices and indices one group after the other, each group one batch.</summary>
    private void Rebuild(QuadBatcher.Frame f, int groups)
    {
        if (vertices.Length < f.vertexCount)
        {
            vertices = new VertexPositionColorTexture[f.vertices.Length];
        }

        if (indices.Length < f.indexCount)
        {
            indices = new short[f.indices.Length];
        }

        var vertexCount = 0;
        var indexCount = 0;
        for (var g = 0; g < groups; g++)
        {
            var vertexStart = vertexCount;
            var indexStart = indexCount;
            var head = f.batches[groupHead[g]];
            for (var m = groupHead[g]; m >= 0; m = next[m])
            {
                ref var b = ref f.batches[m];
                f.vertices.AsSpan(b.vertexStart, b.vertexCount).CopyTo(vertices.AsSpan(vertexCount));

                // Indices count from the batch's first vertex, which now lies further into the group's.
                var shift = (short)(vertexCount - vertexStart);
                var from = f.indices.AsSpan(b.indexStart, b.indexCount);
                var to = indices.AsSpan(indexCount, b.indexCount);
                for (var i = 0; i < from.Length; i++)
                {
                    to[i] = (short)(from[i] + shift);
                }

                vertexCount += b.vertexCount;
                indexCount += b.indexCount;
            }

            merged[g] = new QuadBatcher.Batch(head.texture, head.scissor, vertexStart, vertexCount - vertexStart, indexStart, indexCount - indexStart, groupSampling[g]);
        }

        (f.vertices, vertices) = (vertices, f.vertices);
        (f.indices, indices) = (indices, f.indices);
        merged.AsSpan(0, groups).CopyTo(f.batches);
        f.batchCount = groups;
    }

    private static RectangleF Union(RectangleF a, RectangleF b) =>
        RectangleF.FromLTRB(MathF.Min(a.Left, b.Left), MathF.Min(a.Top, b.Top), MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom));

    /// <summary>Rectangles closer than a pixel may light the same pixel (edges and rounding): only ones further apart are kept apart.</summary>
    private static bool Near(RectangleF a, RectangleF b) =>
        !a.IsEmpty && !b.IsEmpty && a.Left < b.Right + 1 && b.Left < a.Right + 1 && a.Top < b.Bottom + 1 && b.Top < a.Bottom + 1;
}
