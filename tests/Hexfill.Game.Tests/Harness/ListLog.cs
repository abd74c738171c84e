using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Harness;

/// <summary>Collects log lines so tests can read what the game wrote.</summary>
public sealed class ListLog : ILog
{
    private readonly List<string> lines = [];
    private readonly List<int> threads = [];

    public void Log(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>The managed thread that wrote the first line beginning with the prefix, or null.</summary>
    public int? ThreadOf(string prefix)
    {
        lock (lines)
        {
            var i = lines.FindIndex(l => l.StartsWith(prefix, StringComparison.Ordinal));
            return i < 0 ? null : threads[i];
        }
    }

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>The first line from <paramref name="start"/> on that begins with the prefix, or null.</summary>
    public string? FindFrom(int start, string prefix)
    {
        lock (lines)
        {
            for (var i = start; i < lines.Count; i++)
            {
                if (lines[i].StartsWith(prefix, StringComparison.Ordinal))
                {
                    return lines[i];
                }
            }

            return null;
        }
    }

    public int Count
    {
        get
        {
            lock (lines)
            {
                return lines.Count;
            }
        }
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
            threads.Clear();
        }
    }
}
