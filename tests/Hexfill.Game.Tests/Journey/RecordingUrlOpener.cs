using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Journey;

/// <summary>Keeps every address the game asked to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> opened { get; } = [];

    /// <summary>What the platform answers: false stands for an address it refused.</summary>
    public bool accept { get; set; } = true;

    public bool OpenUrl(string url)
    {
        opened.Add(url);
        return accept;
    }
}
