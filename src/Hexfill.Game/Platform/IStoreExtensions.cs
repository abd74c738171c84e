namespace Hexfill.Game.Platform;

public interface IStoreExtensions
{
    /// <summary>Delivers owned non-consumables again through the listener, then reports whether it worked.</summary>
    void RestoreTransactions(Action<bool> onRestored);
}
