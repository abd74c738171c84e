namespace Hexfill.Game.Services.Iap.Sandbox;

/// <summary>What the sandbox store shows for one product.</summary>
public sealed class SandboxStoreItem
{
    public string productId = "";
    public string title = "";
    public string description = "";
    public string price = "";

    // A store names its products in the player's language: the tags' texts, the English above when a tag is not set.
    public string titleTag = "";
    public string descriptionTag = "";
}
