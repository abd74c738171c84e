namespace Hexfill.Engine.Ports;

/// <summary>Plain text lines to the debug log. Safe to call from any thread.</summary>
public interface ILog
{
    void Log(string line);

    /// <summary>A line the player should see even when the debug lines are kept out of sight.</summary>
    void Warn(string line) => Log(line);
}
