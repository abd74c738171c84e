namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>One of the game's own adverts the sandbox network shows.</summary>
public sealed class SandboxHouseAd
{
    public string title = "";
    public string message = "";

    // The adverts speak the player's language: the tags' texts, the English above when a tag is not set.
    public string titleTag = "";
    public string messageTag = "";
    public string icon = "icons/play";
}
