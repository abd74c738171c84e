using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Journey;

/// <summary>Keeps every address the game asked to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> opened { get; } = [];

    public bool OpenUrl(string url)
    {
        opened.Add(url);
        return true;
    }
}
