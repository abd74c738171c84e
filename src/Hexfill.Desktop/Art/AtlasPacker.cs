namespace Hexfill.Desktop.Art;

/// <summary>
/// Shelf packing of rectangles into one power-of-two texture: tallest first, rows left to right. For a
/// few dozen UI sprites this wastes little and is fast enough to run at every cold start.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Places each rectangle; returns the atlas size, or (0, 0) when they do not fit in
    /// <paramref name="maxSize"/> squared.
    /// </summary>
    public static (int width, int height) Pack(IReadOnlyList<(int width, int height)> sizes, Span<(int x, int y)> positions, int maxSize = 8192)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sizes[a].height != sizes[b].height ? sizes[b].height.CompareTo(sizes[a].height) : sizes[b].width.CompareTo(sizes[a].width));

        var widest = 1;
        long area = 0;
        foreach (var (w, h) in sizes)
        {
            widest = Math.Max(widest, w);
            area += (long)w * h;
        }

        var best = (width: 0, height: 0);
        var bestPositions = new (int x, int y)[sizes.Count];
        var trial = new (int x, int y)[sizes.Count];
        for (var width = NextPowerOfTwo(widest); width <= maxSize; width *= 2)
        {
            if ((long)width * maxSize < area)
            {
                continue;
            }

            var used = Shelve(sizes, order, width, trial);
            var height = NextPowerOfTwo(used);
            if (height > maxSize)
            {
                continue;
            }

            // Prefer the smaller texture; on a tie the squarer one.
            if (best.width == 0 || (long)width * height < (long)best.width * best.height
                || ((long)width * height == (long)best.width * best.height && Math.Abs(width - height) < Math.Abs(best.width - best.height)))
            {
                best = (width, height);
                Array.Copy(trial, bestPositions, trial.Length);
            }
        }

        bestPositions.AsSpan().CopyTo(positions);
        return best;
    }

    private static int Shelve(IReadOnlyList<(int width, int height)> sizes, int[] order, int width, (int x, int y)[] positions)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            positions[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return Math.Max(1, y + shelf);
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v)
        {
            p *= 2;
        }

        return p;
    }
}
