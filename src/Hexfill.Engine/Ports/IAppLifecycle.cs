namespace Hexfill.Engine.Ports;

/// <summary>What the game may ask of the application host.</summary>
public interface IAppLifecycle
{
    /// <summary>Closes the game cleanly (after the current frame).</summary>
    void Quit();

    int TargetFrameRate { get; set; }

    /// <summary>Short message shown over the interface for a moment.</summary>
    void ShowToast(string message);
}
