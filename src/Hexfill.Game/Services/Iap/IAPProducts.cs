namespace Hexfill.Game.Services.Iap;

/// <summary>The store catalogue, from the resource "IAPProducts"; buttons address entries by index.</summary>
public sealed class IAPProducts
{
    public List<ProductInfo> productInfos = [];
}
