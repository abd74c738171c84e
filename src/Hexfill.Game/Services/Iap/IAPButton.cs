using Hexfill.Engine;
using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Services.Iap;

/// <summary>
/// The shop's buy (or restore) button for one catalogue entry. Once the store has started it shows the
/// store's own title, price and description; before that the authored texts stay.
/// </summary>
public sealed class IAPButton : MonoBehaviour
{
    /// <summary>0 makes a restore button, anything else a buy button.</summary>
    public int buttonType = 1;
    public int inAppProductIndex;
    public ProductInfo? thisProduct;
    public Text? txtTitle;
    public Text? txtPrice;
    public Text? txtDescription;
    public bool hasInitialized;
    public Button? thisButton;
    private bool listening;

    protected override void Awake() => thisButton = GetComponent<Button>();

    protected override void OnEnable()
    {
        hasInitialized = false;
        LocalizationManager.OnLanguageChangedEvent += OnLanguageChanged;
        Invoke(InitIAPProduct, 0.1f);
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChangedEvent -= OnLanguageChanged;
        CancelInvoke(InitIAPProduct);
        if (thisButton is not null && listening)
        {
            thisButton.onClick -= OnPurchaseButtonPressed;
            listening = false;
        }
    }

    public void InitIAPProduct()
    {
        var manager = IAPManager.Instance;
        thisProduct = manager.GetProductInfoById(inAppProductIndex);
        if (thisButton is not null && !listening)
        {
            thisButton.onClick += OnPurchaseButtonPressed;
            listening = true;
        }

        if (hasInitialized || !manager.isStoreReady || manager.GetProductFromSku(thisProduct.productName) is not { } product)
        {
            return;
        }

        if (txtPrice is not null)
        {
            txtPrice.text = product.metadata.localizedPriceString;
        }

        // The store's texts take over from the authored ones, which must then stop refilling the labels.
        TakeOver(txtTitle, product.metadata.localizedTitle);
        TakeOver(txtDescription, product.metadata.localizedDescription);
        hasInitialized = true;
    }

    private static void TakeOver(Text? label, string text)
    {
        if (label is null || text.Length == 0)
        {
            return;
        }

        if (label.GetComponent<LocalizedText>() is { } localized)
        {
            localized.enabled = false;
        }

        label.text = text;
    }

    // The store names its products in the player's language: a new language asks it again.
    private void OnLanguageChanged(LocalizedLanguage language)
    {
        if (IsAlive)
        {
            hasInitialized = false;
            InitIAPProduct();
        }
    }

    public void OnPurchaseButtonPressed()
    {
        if (buttonType == 0)
        {
            IAPManager.Instance.RestoreAllProducts();
        }
        else if (thisProduct is not null)
        {
            IAPManager.Instance.PurchaseProduct(thisProduct);
        }
    }
}
