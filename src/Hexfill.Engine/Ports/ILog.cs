namespace Hexfill.Engine.Ports;

/// <summary>Plain text lines to the debug log. Safe to call from any thread.</summary>
public interface ILog
{
    void Log(string line);
}
