/*
 * Takes purchases from IAPManager through the sandbox store's dialog to their effects on gems, ad
 * removal, the ledger, analytics and the message screen. Each test builds a ServicesFixture and,
 * where it buys or restores, first advances time so the store can start, because requests made
 * earlier are ignored. The Buy helper opens the dialog, presses one of its buttons and runs a
 * frame, after which the test reads the results.
 */
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Services.Iap;

namespace Hexfill.Game.Tests.Services;

public sealed class PurchaseTests
{
    [Fact]
    public void Catalogue_maps_each_product_only_to_the_stores_it_has_an_id_for()
    {
        // The fixture is needed for its scene, which provides the IAPManager instance used below.
        var f = new ServicesFixture();
        var iap = IAPManager.Instance;
        iap.iapManager = new IAPProducts
        {
            productInfos =
            [
                new ProductInfo { productName = "only_google", googleSku = "g.sku", productType = 0 },
                new ProductInfo { productName = "all", iOSSku = "i", googleSku = "g", amazonSku = "a", productType = 1 },
            ],
        };
        var catalogue = iap.BuildCatalogue();
        // Stores without an id are left out of the map altogether, not entered with an empty one.
        Assert.Equal(new Dictionary<string, string> { ["GooglePlay"] = "g.sku" }, catalogue[0].storeIds);
        Assert.Equal(StoreProductType.Consumable, catalogue[0].type);
        Assert.Equal(["AppleAppStore", "GooglePlay", "AmazonApps"], catalogue[1].storeIds.Keys);
        Assert.Equal(StoreProductType.NonConsumable, catalogue[1].type);
        // The lookup returns the configured object itself and is case-sensitive, so "ALL" finds
        // nothing.
        Assert.Same(iap.iapManager.productInfos[1], iap.GetProductInfoByName("all"));
        Assert.Null(iap.GetProductInfoByName("ALL"));
    }

    [Fact]
    public void Buying_a_gems_pack_adds_the_gems_and_logs_the_earning()
    {
        var f = new ServicesFixture();
        // Gives the store time to start; without this the purchase would open no dialog.
        f.h.Advance(0.5f);
        var gems = CurrencyManager.Instance.GetCurrentGemsBalance();
        Buy(f, "gems_small", confirm: true);

        Assert.Equal(gems + 500, CurrencyManager.Instance.GetCurrentGemsBalance());
        var earned = Assert.Single(f.First(Analytics.ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT))!;
        Assert.Equal("gems_buy", earned["item_name"]);
        // The first analytics service receives the amount as text, while the second, checked
        // below, receives the number 500.
        Assert.Equal("500", earned["value"]);
        Assert.Equal("gems", earned["gems"]);
        Assert.Equal(500, Assert.Single(f.Second(Analytics.ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT))!["value"]);
        Assert.Equal(["gems_small"], f.ledger.PurchasedProductIds());
    }

    [Fact]
    public void Cancelling_shows_the_failure_dialog_and_grants_nothing()
    {
        var f = new ServicesFixture();
        f.h.Advance(0.5f);
        var gems = CurrencyManager.Instance.GetCurrentGemsBalance();
        // The gems, the ledger and the dialog are all checked afterwards, so a cancelled purchase
        // that still granted something would be caught.
        Buy(f, "gems_large", confirm: false);

        Assert.Equal(gems, CurrencyManager.Instance.GetCurrentGemsBalance());
        Assert.Empty(f.ledger.PurchasedProductIds());
        var message = f.ui.commonMessageScreen!;
        Assert.True(message.activeSelf);
        Assert.Equal(Texts.Get("txtOops"), message.GetComponent<CommonMessageScreen>()!.txtTitle!.text);
        Assert.Contains("Purchase failed: UserCancelled", f.h.Log);
    }

    [Fact]
    public void Back_key_cancels_the_store_and_leaves_the_shop_open()
    {
        var f = new ServicesFixture();
        f.h.Advance(1.5f);
        f.ui.shopScreen!.Activate(true);
        f.h.Advance(0.4f);
        IAPManager.Instance.PurchaseProduct(IAPManager.Instance.GetProductInfoByName("gems_small")!);
        // One press must close only the store dialog on top. If it also reached the shop, the last
        // assertion would fail.
        f.h.Escape();
        f.h.Frame();
        Assert.Null(f.shop.dialog);
        Assert.Contains("Purchase failed: UserCancelled", f.h.Log);
        Assert.True(f.ui.shopScreen!.activeSelf);
    }

    [Fact]
    public void Buying_ad_removal_makes_the_player_ad_free_and_hides_the_banner()
    {
        var f = new ServicesFixture();
        // The adverts must be loaded first, so that a visible banner exists for the purchase to
        // hide.
        f.LoadAds();
        Assert.True(f.h.Get(SandboxBanner.ObjectName).activeSelf);
        Buy(f, "remove_ads", confirm: true);

        Assert.True(ProfileManager.Instance.IsAppAdFree());
        Assert.False(f.h.Get(SandboxBanner.ObjectName).activeSelf);
        Assert.Equal(Texts.Get("txtPremium"), f.ui.commonMessageScreen!.GetComponent<CommonMessageScreen>()!.txtTitle!.text);
        Assert.Single(f.First(Analytics.ANALYTICS_BOUGHT_PREMIUM));
        // The second argument of the match is a boolean, so the text "true" would not satisfy it.
        Assert.Contains(f.analytics.Records, r => r is { isUserProperty: true, name: "premium" } && Equals(r.parameters!["premium"], true));
        // Ad removal takes away the banner but keeps rewarded adverts available.
        Assert.True(f.adManager.IsRewardedAvailable());
    }

    [Theory]
    [InlineData(true, "txtSuccess")]
    [InlineData(false, "txtAlert")]
    public void Restore_delivers_owned_ad_removal_again_or_says_there_is_nothing(bool owned, string title)
    {
        var ledger = new MemoryPurchaseLedger();
        // The gems pack is in the ledger in both rows, yet restoring must not pay it again: it is
        // consumable, so the balance stays the same and, on its own, it counts as nothing to
        // restore.
        ledger.Record("t1", "gems_small", DateTime.UtcNow);
        if (owned)
        {
            ledger.Record("t2", "remove_ads", DateTime.UtcNow);
        }

        // A fresh install: nothing stored, the purchases known only to the store.
        var f = new ServicesFixture(ledger: ledger);
        f.h.Advance(0.5f);
        var gems = CurrencyManager.Instance.GetCurrentGemsBalance();
        IAPManager.Instance.RestoreAllProducts();
        f.h.Frame();

        Assert.Equal(owned, ProfileManager.Instance.IsAppAdFree());
        Assert.Equal(gems, CurrencyManager.Instance.GetCurrentGemsBalance());
        var message = f.ui.commonMessageScreen!.GetComponent<CommonMessageScreen>()!;
        Assert.Equal(Texts.Get(title), message.txtTitle!.text);
    }

    [Fact]
    public void Purchases_before_the_store_has_started_do_nothing()
    {
        // The fixture runs a single frame, which is too short for the store to start; the
        // assertion below confirms that before anything is tried.
        var f = new ServicesFixture();
        var iap = IAPManager.Instance;
        Assert.False(iap.isStoreReady);
        iap.PurchaseProduct(iap.GetProductInfoByName("gems_small")!);
        iap.RestoreAllProducts();
        Assert.Null(f.shop.dialog);
        Assert.Null(f.h.Find(SandboxStoreDialog.ObjectName));
    }

    [Fact]
    public void Button_keeps_its_authored_texts_until_the_store_knows_the_price()
    {
        var f = new ServicesFixture();
        var canvas = f.h.CreateCanvas("ButtonCanvas");
        var go = new GameObject("Buy", f.h.world, canvas.transform);
        // Kept inactive while it is put together, so the button does not start before its index
        // and price text are set.
        go.SetActive(false);
        go.AddComponent<Button>();
        var button = go.AddComponent<IAPButton>();
        button.inAppProductIndex = 1;
        button.txtPrice = new GameObject("Price", f.h.world, go.transform).AddComponent<Text>();
        button.txtPrice.text = "authored";
        // Puts the manager in the state of not yet knowing any prices, whatever has happened
        // during the first frame.
        IAPManager.Instance.storeController = null;

        go.SetActive(true);
        f.h.Advance(0.15f);
        Assert.Equal("authored", button.txtPrice.text);

        // Switching the button off and on again makes it look up its price anew, this time with
        // the store ready.
        go.SetActive(false);
        f.h.Advance(0.5f);
        Assert.True(IAPManager.Instance.isStoreReady);
        go.SetActive(true);
        f.h.Advance(0.15f);
        Assert.Equal("$0.99", button.txtPrice.text);

        // The dialog's title shows that index 1 leads to the same product whose price was
        // displayed.
        button.OnPurchaseButtonPressed();
        Assert.Equal("Pouch of gems", f.shop.dialog!.txtTitle!.text);
    }

    /// <summary>
    /// Needs a started store and a product name that exists in the catalogue. The frame after the
    /// click lets the outcome be delivered, and the dialog must be gone whether the purchase was
    /// confirmed or cancelled.
    /// </summary>
    private static void Buy(ServicesFixture f, string product, bool confirm)
    {
        IAPManager.Instance.PurchaseProduct(IAPManager.Instance.GetProductInfoByName(product)!);
        var dialog = f.h.Get(SandboxStoreDialog.ObjectName);
        f.Click(dialog, confirm ? "Panel/BtnBuy" : "Panel/BtnCancel");
        f.h.Frame();
        Assert.Null(f.shop.dialog);
    }
}
