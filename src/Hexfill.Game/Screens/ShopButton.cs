using Hexfill.Engine;

namespace Hexfill.Game.Screens;

/// <summary>Put on any button to make it open the shop.</summary>
public sealed class ShopButton : ScreenOpenerButton
{
    public Button? btnShop;

    protected override GameObject? Target => UIController.Instance.shopScreen;

    protected override void Awake() => btnShop = FindButton();

    public void OnShopButtonClicked() => Open();
}
