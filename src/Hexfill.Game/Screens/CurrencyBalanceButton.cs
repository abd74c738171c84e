using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>Builds the gems balance shown over the screens: a pill with the gem icon and the counting label that opens the shop.</summary>
public static class CurrencyBalanceButton
{
    public const string ObjectName = "CurrencyBalanceButton";

    /// <summary>Builds the pill at the top right; returns it and its gem icon, where flying gems land.</summary>
    public static GameObject Build(RectTransform layer, out RectTransform gemsIcon)
    {
        var go = UiKit.Node(ObjectName, layer, new Vector2(330, 110), new Vector2(-36, -44));
        UiKit.Anchor(go, new Vector2(1f, 1f));
        go.AddComponent<CanvasGroup>();
        var pill = UiKit.Themed(UiKit.AddImage(go, "ui/pill", UiPalette.PanelHeader, sliced: true, raycast: true), "PanelHeader");

        // Tapping the balance opens the shop; without a shop it simply shows the balance.
        var button = go.AddComponent<Button>();
        button.targetGraphic = pill;
        button.disabledColor = Color.white;
        go.AddComponent<ShopButton>();
        gemsIcon = UiKit.Picture("GemsIcon", go.transform, "icons/gem", new Vector2(96, 96), new Vector2(-108, 2)).transform;
        var label = UiKit.Label("TxtGemsBalance", go.transform, "0", 54f, UiPalette.Title, new Vector2(200, 90), new Vector2(40, 2));
        label.bestFit = true;
        var display = label.gameObject.AddComponent<CurrencyDisplay>();
        display.txtGemsBalance = label;
        return go;
    }
}
