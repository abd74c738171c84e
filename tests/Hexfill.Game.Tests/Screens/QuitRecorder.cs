using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Screens;

/// <summary>An app host that records quit requests instead of ending the test run.</summary>
internal sealed class QuitRecorder : IAppLifecycle
{
    public int quitCalls { get; private set; }

    public int TargetFrameRate { get; set; }

    public void Quit() => quitCalls++;

    public void ShowToast(string message)
    {
    }
}
