namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>One of the game's own adverts the sandbox network shows.</summary>
public sealed class SandboxHouseAd
{
    public string title = "";
    public string message = "";
    public string icon = "icons/play";
}
