using Hexfill.Engine;
using Hexfill.Game.App;

namespace Hexfill.Game.Services.Iap;

/// <summary>The listeners of the purchase manager's class-wide events, one set per world.</summary>
internal sealed class IapEvents
{
    public Action<ProductInfo?>? purchaseSuccessful;
    public Action<string>? purchaseFailed;
    public Action<bool>? restoreCompleted;
    public Action<bool>? iapInitialize;

    public static IapEvents Current => PerWorld<IapEvents>.Current;

    public static IapEvents Of(World world) => PerWorld<IapEvents>.Of(world);
}
