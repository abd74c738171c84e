namespace Hexfill.Engine.Ports;

/// <summary>The system clipboard, for text the player copies out of the game.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}
