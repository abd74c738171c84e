using Hexfill.Engine.Ports;

namespace Hexfill.Benchmarks;

/// <summary>Drops log lines: a benchmark must not measure the console.</summary>
internal sealed class BenchLog : ILog
{
    public void Log(string line)
    {
    }
}
