namespace Hexfill.Game.Services.Iap.Sandbox;

/// <summary>The sandbox store's shelf, from "SandboxStoreSettings": titles, descriptions and prices by product.</summary>
public sealed class SandboxStoreSettings
{
    public List<SandboxStoreItem> items = [];

    /// <summary>Real seconds the store takes to start.</summary>
    public float initializeDelaySeconds = 0.2f;
}
