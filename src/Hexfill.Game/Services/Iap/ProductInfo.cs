namespace Hexfill.Game.Services.Iap;

/// <summary>One product of the store catalogue, as authored in "IAPProducts".</summary>
public sealed class ProductInfo
{
    public string productName = "";
    public bool overrideStoreIds;
    public string iOSSku = "";
    public string googleSku = "";
    public string amazonSku = "";
    public string samsungSku = "";

    /// <summary>0 consumable, 1 non-consumable, 2 subscription.</summary>
    public int productType;
    public RewardType rewardType;
    public int rewardAmount;
}
