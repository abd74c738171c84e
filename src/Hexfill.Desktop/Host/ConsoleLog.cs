using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>The debug log on the desktop: plain lines on standard output.</summary>
public sealed class ConsoleLog : ILog
{
    public void Log(string line) => Console.Out.WriteLine(line);
}
