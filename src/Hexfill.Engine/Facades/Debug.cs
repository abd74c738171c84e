/*
 * Sends a line to the current world's log, or escaped to standard error while no world is current.
 */
namespace Hexfill.Engine;

/// <summary>Plain lines to the debug log.</summary>
public static class Debug
{
    public static void Log(string line)
    {
        if (World.TryGetCurrent(out var w))
        {
            w.services.log.Log(line);
        }
        else
        {
            Console.Error.WriteLine(Ports.LogText.Escape(line));
        }
    }
}
