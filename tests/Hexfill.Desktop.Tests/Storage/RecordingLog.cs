using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Tests.Storage;

/// <summary>Keeps the lines written to the log so a test can count them.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> lines = [];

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

    public void Log(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
