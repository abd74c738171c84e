namespace Hexfill.Engine.Ports;

public interface IUrlOpener
{
    /// <summary>Opens the address in the user's browser; false when it could not be handed over.</summary>
    bool OpenUrl(string url);
}
