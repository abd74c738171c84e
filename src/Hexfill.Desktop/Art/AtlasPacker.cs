namespace Hexfill.Desktop.Art;

/// <summary>
/// Shelf packing of rectangles into one texture no larger than they need: tallest first, each under an
/// earlier one where its column has room, else beside it on the first shelf with room, at the shelf width
/// that leaves the least area. For a few hundred UI sprites this wastes little and takes milliseconds.
/// </summary>
public static class AtlasPacker
{
    private const int CoarseTrials = 128;

    /// <summary>
    /// Places each rectangle; returns the atlas size (any size: desktop GL takes textures that are not
    /// powers of two), or (0, 0) when they do not fit in <paramref name="maxSize"/> squared and
    /// <paramref name="maxPixels"/>.
    /// </summary>
    public static (int width, int height) Pack(IReadOnlyList<(int width, int height)> sizes, Span<(int x, int y)> positions, int maxSize = 8192, long maxPixels = long.MaxValue)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sizes[a].height != sizes[b].height ? sizes[b].height.CompareTo(sizes[a].height) : sizes[b].width.CompareTo(sizes[a].width));

        var widest = 1;
        var tallest = 1;
        long area = 0;
        foreach (var (w, h) in sizes)
        {
            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
            area += (long)w * h;
        }

        if (widest > maxSize || tallest > maxSize || area > maxPixels)
        {
            return (0, 0);
        }

        var best = (width: 0, height: 0);
        var bestPositions = new (int x, int y)[sizes.Count];
        var trial = new (int x, int y)[sizes.Count];
        var shelves = new List<Shelf>();

        // No shelf is lower than the tallest rectangle, so wider than this no texture fits the pixels.
        var widestUseful = (int)Math.Min(maxSize, maxPixels / tallest);

        // Widths a step apart first, then every width around the best of those: the area changes little
        // from one width to the next, and a few hundred trials are enough.
        var step = Math.Max(1, (widestUseful - widest) / CoarseTrials);
        for (var width = widest; width <= widestUseful; width += step)
        {
            if (!Try(width))
            {
                break;
            }
        }

        if (best.width != 0 && step > 1)
        {
            var around = best.width;
            for (var width = Math.Max(widest, around - step + 1); width < Math.Min(widestUseful + 1, around + step); width++)
            {
                Try(width);
            }
        }

        bestPositions.AsSpan().CopyTo(positions);
        return best;

        // Packs at one width and keeps it if it is the best so far; false once wider cannot be better.
        bool Try(int width)
        {
            if (best.width != 0 && (long)width * tallest > (long)best.width * best.height)
            {
                return false;
            }

            if ((long)width * maxSize < area)
            {
                return true;
            }

            // A trial stops as soon as it is taller than the best so far allows.
            var limit = (int)Math.Min(maxSize, (best.width == 0 ? maxPixels : (long)best.width * best.height) / width);
            var height = Shelve(sizes, order, width, limit, trial, shelves);
            if (height == 0)
            {
                return true;
            }

            // Prefer the smaller texture; on a tie the squarer one.
            var size = (long)width * height;
            var bestSize = (long)best.width * best.height;
            if (best.width == 0 || size < bestSize || (size == bestSize && Math.Abs(width - height) < Math.Abs(best.width - best.height)))
            {
                best = (width, height);
                Array.Copy(trial, bestPositions, trial.Length);
            }

            return true;
        }
    }

    /// <summary>The height the shelves take at a width, or 0 when it passes <paramref name="maxHeight"/>.</summary>
    private static int Shelve(IReadOnlyList<(int width, int height)> sizes, int[] order, int width, int maxHeight, (int x, int y)[] positions,
        List<Shelf> shelves)
    {
        shelves.Clear();
        var top = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0)
            {
                positions[i] = (0, 0);
                continue;
            }

            if (!TryPlace(shelves, w, h, width, out positions[i]))
            {
                if (top + h > maxHeight)
                {
                    return 0;
                }

                var shelf = new Shelf(top, h);
                shelves.Add(shelf);
                shelf.Columns.Add((0, w, h));
                shelf.Used = w;
                positions[i] = (0, top);
                top += h;
            }
        }

        return Math.Max(1, top);
    }

    // Every shelf so far is at least as tall as this rectangle (tallest first). It goes under an earlier
    // one in a column with room left below, or else beside the last column of the first shelf with room.
    private static bool TryPlace(List<Shelf> shelves, int w, int h, int width, out (int x, int y) at)
    {
        foreach (var shelf in shelves)
        {
            for (var c = 0; c < shelf.Columns.Count; c++)
            {
                var (x, cw, filled) = shelf.Columns[c];
                if (cw >= w && filled + h <= shelf.Height)
                {
                    shelf.Columns[c] = (x, cw, filled + h);
                    at = (x, shelf.Y + filled);
                    return true;
                }
            }
        }

        foreach (var shelf in shelves)
        {
            if (shelf.Used + w <= width)
            {
                shelf.Columns.Add((shelf.Used, w, h));
                at = (shelf.Used, shelf.Y);
                shelf.Used += w;
                return true;
            }
        }

        at = default;
        return false;
    }

    /// <summary>One row of the atlas: columns side by side, each filled from the top with rectangles no wider than it.</summary>
    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; }
        public List<(int x, int width, int filled)> Columns { get; } = [];
    }
}
