/*
 * Builds the shop's rows in code and keeps them in step with what the player owns. Build creates
 * the panel and, through Card, a row for each product, and stores the nodes that change later in
 * the component's fields. Enabling the screen subscribes it to the store's success event and lets
 * UpdateShopScreen hide what an ad-free player no longer needs. The IAPButton components run the
 * purchases; their outcome comes back through OnPurchaseSuccessful, which closes the shop and
 * hands a gem amount to the confirmation screen.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Iap;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The shop: the removal of adverts, three gem packs, free gems for a rewarded video and the restore
/// button. Any successful purchase while it shows closes it.
/// </summary>
public sealed class ShopScreen : MonoBehaviour
{
    public const string FreeGemsTag = "FreeGems";

    private const float CardHeight = 200f;
    private const float CardWidth = 860f;

    /// <summary>
    /// The panel's full size as Awake found it, not its present size: UpdateShopScreen subtracts
    /// from it and never writes the result back.
    /// </summary>
    public Vector2 currentContentSize;
    public int rewardGemFreeAds = 50;
    public RectTransform? mainContentRect;
    public GameObject? btnRemoveAds;
    public GameObject? btnRestore;
    public CanvasGroup? btnWatchVideo;
    public Text? txtWatchVideoReward;

    protected override void Awake()
    {
        if (mainContentRect is not null)
        {
            // Must be taken before UpdateShopScreen first shortens the panel, since every later
            // height starts from this value. Build gives the panel 940 by 1460.
            currentContentSize = mainContentRect.sizeDelta;
        }

        // Only an Android build hides the restore button: every desktop build keeps it.
    }

    protected override void OnEnable()
    {
        // The event is static, so this needs the matching removal in OnDisable; without it a
        // hidden shop would still react to purchases, and react twice once reopened.
        IAPManager.OnPurchaseSuccessfulEvent += OnPurchaseSuccessful;
        UpdateShopScreen();
    }

    protected override void OnDisable() => IAPManager.OnPurchaseSuccessfulEvent -= OnPurchaseSuccessful;

    public void UpdateShopScreen()
    {
        if (ProfileManager.Instance.IsAppAdFree())
        {
            btnRemoveAds?.SetActive(false);
            btnRestore?.SetActive(false);
            if (mainContentRect is not null && btnRemoveAds is not null)
            {
                // Starts from the saved size, so opening the shop again does not shrink the panel
                // further: 1460 - 200 gives 1260 each time.
                mainContentRect.sizeDelta = new Vector2(currentContentSize.X, currentContentSize.Y - btnRemoveAds.transform.sizeDelta.Y);
            }
        }
        else
        {
            btnRemoveAds?.SetActive(true);
        }
    }

    public void OnGetFreeGemsButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Logged before the request, so an attempt counts even when no video follows. No gems are
        // credited here; the method only asks AdManager for the video.
        GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_TRY_LAUNCH_AD_EVENT, new Dictionary<string, object>
        {
            [GameAnalytics.VALUE_KEY] = rewardGemFreeAds,
            [GameAnalytics.ITEM_NAME_KEY] = GameAnalytics.AD_SHOP_INTENT_CODE,
        });
        AdManager.Instance.ShowRewardedWithTag(FreeGemsTag);
    }

    /// <summary>Only the press feedback: the product button itself runs the purchase.</summary>
    public void OnPurhcaseButtonClicked() => ButtonGate.Pass();

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    public void OnPurchaseSuccessful(ProductInfo? productInfo)
    {
        // Closes for any product, null included. The pattern below fails on null, so only a gem
        // product goes on to the confirmation.
        gameObject.Deactivate();

        // Gems bought: the confirmation flies them to the balance.
        if (productInfo is { rewardType: RewardType.GEMS } && UIController.Instance.purchaseSuccessScreen is { } success)
        {
            if (success.GetComponent<PurchaseSuccess>() is { } thanks)
            {
                // Has to be set before Activate, so that the confirmation comes up with this
                // purchase's amount and not an earlier one.
                thanks.gemsAmount = productInfo.rewardAmount;
            }

            success.Activate(true);
        }
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.ShopName, canvas, overlay: true);
        var shop = go.AddComponent<ShopScreen>();
        var panel = UiKit.Panel(go.transform, new Vector2(940f, 1460f), new Vector2(0f, -30f));
        shop.mainContentRect = panel.transform;

        var header = TopNode("Header", panel.transform, new Vector2(940f, 170f), 0f);
        UiKit.Themed(UiKit.AddImage(header, "ui/panel_header", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.Picture("Icon", header.transform, "icons/shop", new Vector2(86f, 86f), new Vector2(-170f, 0f), UiPalette.Accent);
        UiKit.TagLabel("Title", header.transform, "txtShop", "Shop", UiKit.TitleSize, UiPalette.Title, new Vector2(360f, 120f), new Vector2(50f, 0f));
        var close = UiKit.RoundButton("BtnClose", header.transform, "icons/close", new Vector2(405f, 0f), 110f, UiPalette.ButtonSecondary);
        close.onClick += shop.OnCloseButtonPressed;

        // The rows just fit the height of 1220: five cards of 200, the restore row of 120 and five
        // gaps of 16 make 1200. Another row needs a taller node and panel. The order of creation
        // below is the order of the rows from top to bottom.
        var items = TopNode("Items", panel.transform, new Vector2(CardWidth, 1220f), -195f);
        var layout = items.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16f;
        layout.fitHeight = false;

        var removeAds = Card(items.transform, "BtnRemoveAds", "icons/noads", "txtRemoveAds", "Remove ads", "txtRemoveAdsDesc",
            "No more banners or adverts between rounds.", 0, shop);
        shop.btnRemoveAds = removeAds;

        var video = Card(items.transform, "BtnWatchVideo", "icons/video", "txtFreeGems", "Free gems", "txtWatchVideo", "Watch a video", -1, shop);
        shop.btnWatchVideo = video.AddComponent<CanvasGroup>();
        // The path relies on the name BtnAction given in Card and on the Text child of the button;
        // renaming either breaks the shop while it is being built. Card leaves this text empty for
        // the video row, so that the reward can fill it.
        var reward = video.transform.Find("BtnAction/Text")!.gameObject.GetComponent<Text>()!;
        shop.txtWatchVideoReward = reward;
        reward.text = "+" + ProfileManager.Instance.GetAppSettings().watchVideoRewardAmount.ToString(CultureInfo.InvariantCulture);

        string[] packs = ["icons/gems_small", "icons/gems_medium", "icons/gems_large"];
        for (var i = 0; i < packs.Length; i++)
        {
            // Product 0 is the advert removal above, so pack i is product i + 1: the medium pack,
            // i = 1, is product 2 and its row is BtnGems2. The order of packs must follow the
            // product indexes.
            var info = IAPManager.Instance.GetProductInfoById(i + 1);
            var amount = info.rewardAmount.ToString(CultureInfo.InvariantCulture);
            var name = "BtnGems" + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Shown until the store names its products, in the store's language from then on.
            var title = LocalizationExtentions.Format(Texts.Get("txtGemsAmount", "{0} gems"), amount);
            Card(items.transform, name, packs[i], "", title, "", "", i + 1, shop);
        }

        var restoreRow = UiKit.Node("BtnRestore", items.transform, new Vector2(CardWidth, 120f), Vector2.Zero);
        var restore = UiKit.Localize(UiKit.IconTextButton("Button", restoreRow.transform, "icons/restore",
            Texts.Get("txtRestorePurchases", "Restore purchases"), UiPalette.ButtonSecondary, new Vector2(600f, 110f), Vector2.Zero, 44f),
            "txtRestorePurchases");
        restore.onClick += shop.OnPurhcaseButtonClicked;
        var restoreButton = restore.gameObject.AddComponent<IAPButton>();
        restoreButton.buttonType = 0;
        // Holds the whole row, not the button inside it, so hiding it takes both away.
        shop.btnRestore = restoreRow;

        ScreenTransition.AddTo(go);
        return go;
    }

    private static GameObject TopNode(string name, RectTransform parent, Vector2 size, float top)
    {
        // The offset is measured from the parent's top edge, negative going down. The header and
        // the items therefore keep their distance from that edge when UpdateShopScreen shortens
        // the panel.
        var go = UiKit.Node(name, parent, size, new Vector2(0f, top));
        UiKit.Anchor(go, new Vector2(0.5f, 1f));
        return go;
    }

    // A product row: icon, title and description on the left, the action button with the price on the right.
    // A negative product index makes the free-gems row, whose button asks for a video.
    private static GameObject Card(RectTransform parent, string name, string icon, string titleTag, string title, string descriptionTag,
        string description, int productIndex, ShopScreen shop)
    {
        var card = UiKit.Node(name, parent, new Vector2(CardWidth, CardHeight), Vector2.Zero);
        UiKit.Themed(UiKit.AddImage(card, "ui/card", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.Picture("Icon", card.transform, icon, new Vector2(140f, 140f), new Vector2(-340f, 0f));
        var txtTitle = UiKit.Label("TxtTitle", card.transform, titleTag.Length > 0 ? Texts.Get(titleTag, title) : title, 50f, UiPalette.Title,
            new Vector2(400f, 62f), new Vector2(-50f, 54f), TextAnchor.MiddleLeft);
        txtTitle.bestFit = true;
        var txtDescription = UiKit.Label("TxtDescription", card.transform,
            descriptionTag.Length > 0 ? Texts.Get(descriptionTag, description) : description, 32f, UiPalette.TextDim, new Vector2(400f, 112f),
            new Vector2(-50f, -36f), TextAnchor.MiddleLeft);
        txtDescription.bestFit = true;
        // An empty tag marks text that is used as given, such as a gem pack's title with its
        // amount already filled in.
        if (titleTag.Length > 0)
        {
            UiKit.Localize(txtTitle, titleTag);
        }

        if (descriptionTag.Length > 0)
        {
            UiKit.Localize(txtDescription, descriptionTag);
        }

        var action = UiKit.TextButton("BtnAction", card.transform, productIndex < 0 ? "" : Texts.Get("txtBuy", "Buy"),
            productIndex < 0 ? UiPalette.ButtonPositive : UiPalette.ButtonWarm, new Vector2(240f, 120f), new Vector2(290f, 0f), 48f);
        if (productIndex < 0)
        {
            action.onClick += shop.OnGetFreeGemsButtonPressed;
            return card;
        }

        action.onClick += shop.OnPurhcaseButtonClicked;
        // The component gets the product's index and the labels it needs to show the product. The
        // price label is the button's own text, which reads "Buy" until it is replaced.
        var product = action.gameObject.AddComponent<IAPButton>();
        product.inAppProductIndex = productIndex;
        product.txtPrice = action.transform.Find("Text")!.gameObject.GetComponent<Text>();
        product.txtTitle = txtTitle;
        product.txtDescription = txtDescription;
        return card;
    }
}
