using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Tests.Storage;

/// <summary>Log lines to standard error, where the parent of a child process reads them.</summary>
public sealed class ConsoleErrorLog : ILog
{
    public void Log(string line) => Console.Error.WriteLine(line);
}
