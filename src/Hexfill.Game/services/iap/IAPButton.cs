using Hexfill.Engine;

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

    protected override void OnEnable() => Invoke(InitIAPProduct, 0.1f);

    protected override void OnDisable()
    {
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

        if (txtTitle is not null)
        {
            txtTitle.text = product.metadata.localizedTitle;
        }

        if (txtDescription is not null)
        {
            txtDescription.text = product.metadata.localizedDescription;
        }

        hasInitialized = true;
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
