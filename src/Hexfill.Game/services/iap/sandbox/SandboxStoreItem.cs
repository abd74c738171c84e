namespace Hexfill.Game.Services.Iap.Sandbox;

/// <summary>What the sandbox store shows for one product.</summary>
public sealed class SandboxStoreItem
{
    public string productId = "";
    public string title = "";
    public string description = "";
    public string price = "";
}
