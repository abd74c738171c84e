using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>What the game may ask of the window: to close, a frame rate, a toast.</summary>
public sealed class DesktopApp(Action quit, Action<string> toast) : IAppLifecycle
{
    private int targetFrameRate = 60;

    public void Quit() => quit();

    /// <summary>Frames per second the host paces itself to; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    public void ShowToast(string message) => toast(message);
}
