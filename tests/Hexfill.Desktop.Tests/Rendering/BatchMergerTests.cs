using System.Runtime.CompilerServices;
using Hexfill.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Tests.Rendering;

public sealed class BatchMergerTests
{
    // Only the identity of a texture matters to the merger, so these need no device.
    private static readonly Texture2D[] Textures = [Fake(), Fake(), Fake()];

    private static Texture2D Fake() => (Texture2D)RuntimeHelpers.GetUninitializedObject(typeof(Texture2D));

    private static readonly Rectangle Whole = new(0, 0, 540, 960);
    private static readonly Rectangle Panel = new(0, 0, 200, 200);

    private const QuadBatcher.Sampling Linear = QuadBatcher.Sampling.Linear;

    /// <summary>A shape: texture 0 (art), 1 (glyphs) or 2, its rectangle, whether it draws anything, its clip and the filter it needs.</summary>
    public sealed record Shape(int Texture, float X, float Y, float W, float H, bool Draws = true, bool InPanel = false, QuadBatcher.Sampling Sampling = QuadBatcher.Sampling.Point);

    public static TheoryData<string, Shape[], int> Frames => new()
    {
        // Icons each with a label on it: all the icons in one batch, then all the labels.
        { "labelled icons", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(0, 100, 0, 40, 40), new(1, 110, 10, 20, 20), new(0, 200, 0, 40, 40), new(1, 210, 10, 20, 20)], 2 },

        // The second icon lies over the first label: it must stay after it.
        { "an icon over a label", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(0, 25, 25, 40, 40)], 3 },

        // The second label lies over the first icon: it still joins the first label, as both icons come before them.
        { "a label over the icon before", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(0, 100, 0, 40, 40), new(1, 30, 30, 20, 20)], 2 },

        // The second icon covers the first label, so it stays after it, and its own label after it.
        { "a row that overlaps", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(0, 25, 0, 40, 40), new(1, 35, 10, 20, 20)], 4 },

        // Edges that touch may share a pixel after rounding: kept in order.
        { "touching edges", [new(0, 0, 0, 40, 40), new(1, 40, 0, 20, 20), new(0, 60.5f, 0, 40, 40)], 3 },

        // A third texture between them stops the move even when the glyphs would let it pass.
        { "stopped further back", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(2, 100, 100, 50, 50), new(0, 120, 120, 10, 10)], 4 },

        // A shape left out (hidden by an opaque one over it) blocks nothing.
        { "a hidden shape", [new(0, 0, 0, 40, 40), new(1, 0, 0, 540, 960, Draws: false), new(1, 10, 10, 20, 20), new(0, 300, 300, 40, 40)], 2 },

        // Another clip is another batch, however far apart.
        { "another clip", [new(0, 0, 0, 40, 40, InPanel: true), new(1, 10, 10, 20, 20), new(0, 100, 100, 40, 40)], 3 },

        // More vertices than a frame starts with room for: the frame grows, and the merger's arrays it swaps in with it.
        { "a busy frame", [new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), .. Enumerable.Range(0, 700).Select(i => new Shape(0, 100 + (i % 400), 100 + (i / 400 * 2), 1, 1))], 2 },

        // Sprites on whole pixels and scaled ones apart from each other: one draw call per filter.
        { "point and linear apart", [new(0, 0, 0, 100, 100), new(0, 150, 0, 100, 100, Sampling: Linear), new(0, 300, 0, 100, 100), new(0, 0, 150, 100, 100, Sampling: Linear)], 2 },

        // A scaled sprite over a point one and another point one over it: three calls, in that order.
        { "filters that overlap", [new(0, 0, 0, 100, 100), new(0, 50, 50, 100, 100, Sampling: Linear), new(0, 100, 100, 100, 100)], 3 },

        // Small shapes that need no filter go with the filtered call rather than have one of their own.
        { "small point shapes join a filtered call", [new(0, 0, 0, 100, 100, Sampling: Linear), new(1, 300, 300, 20, 20), new(0, 150, 0, 20, 20), new(0, 200, 0, 20, 20)], 2 },
        { "a filtered shape joins a small point call", [new(0, 0, 0, 20, 20), new(1, 5, 5, 10, 10), new(0, 100, 0, 100, 100, Sampling: Linear)], 2 },

        // A large point-sampled sprite between filtered ones keeps its own call.
        { "a large point shape stays apart", [new(0, 0, 0, 100, 100, Sampling: Linear), new(0, 150, 0, 100, 100), new(0, 300, 0, 100, 100, Sampling: Linear)], 2 },
    };

    // Arrays of this many bytes or more go to the runtime's large object heap.
    private const int LargeObjectBytes = 85000;

    [Fact]
    public void A_frame_and_the_merger_start_with_arrays_off_the_large_object_heap()
    {
        // By the first frame the art atlas has used up the large object heap's allowance, so one more
        // large array then costs a full collection on the window's thread.
        var fresh = new QuadBatcher.Frame();
        var merged = Build([new(0, 0, 0, 40, 40), new(1, 10, 10, 20, 20), new(0, 100, 0, 40, 40), new(1, 110, 10, 20, 20)]);
        new BatchMerger().Merge(merged);
        foreach (var f in new[] { fresh, merged })
        {
            Assert.InRange(f.vertices.Length * Unsafe.SizeOf<VertexPositionColorTexture>(), 1, LargeObjectBytes - 1);
            Assert.InRange(f.indices.Length * sizeof(short), 1, LargeObjectBytes - 1);
            Assert.InRange(f.polygons.Length * Unsafe.SizeOf<QuadBatcher.Polygon>(), 1, LargeObjectBytes - 1);
        }
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Batches_join_only_where_no_shape_passes_over_one_it_overlaps(string name, Shape[] shapes, int expectedBatches)
    {
        var f = Build(shapes);
        var vertices = f.vertexCount;
        var indices = f.indexCount;

        new BatchMerger().Merge(f);

        Assert.True(expectedBatches == f.batchCount, $"{name}: {f.batchCount} batches");
        Assert.Equal((vertices, indices), (f.vertexCount, f.indexCount));

        // Read the frame back as the device draws it: every triangle whole and of one shape, each shape
        // in its own texture and clip, all of it drawn, and overlapping shapes in their first order.
        var order = new List<int>();
        for (var i = 0; i < f.batchCount; i++)
        {
            var b = f.batches[i];
            for (var k = 0; k < b.indexCount; k += 3)
            {
                var ids = new int[3];
                for (var c = 0; c < 3; c++)
                {
                    var index = f.indices[b.indexStart + k + c];
                    Assert.InRange(index, 0, b.vertexCount - 1);
                    var color = f.vertices[b.vertexStart + index].Color;
                    ids[c] = color.R | (color.G << 8);
                }

                Assert.True(ids[0] == ids[1] && ids[1] == ids[2], $"{name}: a triangle of shapes {string.Join(",", ids)}");
                var s = shapes[ids[0]];
                Assert.Same(Textures[s.Texture], b.texture);
                Assert.Equal(s.InPanel ? Panel : Whole, b.scissor);
                Assert.True(s.Sampling != Linear || b.sampling == Linear, $"{name}: shape {ids[0]} needs the filter and is drawn without it");
                if (!order.Contains(ids[0]))
                {
                    order.Add(ids[0]);
                }
            }
        }

        Assert.Equal(Enumerable.Range(0, shapes.Length), order.Order());
        for (var i = 0; i < shapes.Length; i++)
        {
            for (var j = i + 1; j < shapes.Length; j++)
            {
                if (shapes[i].Draws && shapes[j].Draws && Rect(shapes[i]).IntersectsWith(Rect(shapes[j])))
                {
                    Assert.True(order.IndexOf(i) < order.IndexOf(j), $"{name}: shape {j} is drawn under shape {i}");
                }
            }
        }
    }

    private static RectangleF Rect(Shape s) => new(s.X, s.Y, s.W, s.H);

    /// <summary>The frame the batcher would build: quads in order, a new batch where the texture, clip or filter changes.</summary>
    private static QuadBatcher.Frame Build(Shape[] shapes)
    {
        var f = new QuadBatcher.Frame();
        f.Reset(540, 960, Color.Black);
        var batchVertex = 0;
        var batchIndex = 0;
        for (var id = 0; id < shapes.Length; id++)
        {
            var s = shapes[id];
            if (id > 0 && (shapes[id - 1].Texture != s.Texture || shapes[id - 1].InPanel != s.InPanel || shapes[id - 1].Sampling != s.Sampling))
            {
                Close(f, shapes[id - 1], ref batchVertex, ref batchIndex);
            }

            var r = Rect(s);
            var v = (short)(f.vertexCount - batchVertex);
            var color = new Color(id & 255, id >> 8, 0, 255);
            f.Reserve(4, 6);
            f.polygons[f.polygonCount++] = new QuadBatcher.Polygon { vertexStart = f.vertexCount, indexStart = f.indexCount, indexCount = 6, area = s.Draws ? r.Width * r.Height : 0, bounds = r };
            f.vertices[f.vertexCount++] = new VertexPositionColorTexture(new Vector3(r.Left, r.Top, 0), color, Vector2.Zero);
            f.vertices[f.vertexCount++] = new VertexPositionColorTexture(new Vector3(r.Right, r.Top, 0), color, Vector2.Zero);
            f.vertices[f.vertexCount++] = new VertexPositionColorTexture(new Vector3(r.Right, r.Bottom, 0), color, Vector2.Zero);
            f.vertices[f.vertexCount++] = new VertexPositionColorTexture(new Vector3(r.Left, r.Bottom, 0), color, Vector2.Zero);
            short[] quad = s.Draws ? [v, (short)(v + 1), (short)(v + 2), v, (short)(v + 2), (short)(v + 3)] : [v, v, v, v, v, v];
            foreach (var i in quad)
            {
                f.indices[f.indexCount++] = i;
            }
        }

        Close(f, shapes[^1], ref batchVertex, ref batchIndex);
        return f;
    }

    private static void Close(QuadBatcher.Frame f, Shape last, ref int batchVertex, ref int batchIndex)
    {
        f.AddBatch(new QuadBatcher.Batch(Textures[last.Texture], last.InPanel ? Panel : Whole, batchVertex, f.vertexCount - batchVertex, batchIndex, f.indexCount - batchIndex, last.Sampling));
        batchVertex = f.vertexCount;
        batchIndex = f.indexCount;
    }
}
