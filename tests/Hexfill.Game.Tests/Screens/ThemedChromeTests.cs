using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Game.Tests.Screens;

public sealed class ThemedChromeTests
{
    // The balance and the tip live on the layer above the screens, which is shown while the scene is built:
    // they must take the stored theme's colours at once, not only after a later theme change.
    [Fact]
    public void Light_theme_paints_the_always_shown_layer_and_the_home_logo()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredKeys.CurrentThemeName, "Candy");
        var f = new SceneFixture(store);
        var themes = ThemeManager.Instance;
        Assert.Equal("Candy", themes.currentThemeName);

        var pill = f.Get("CurrencyBalanceButton").GetComponent<Image>()!;
        var balance = f.Get("CurrencyBalanceButton/TxtGemsBalance").GetComponent<Text>()!;
        Assert.NotEqual(UiPalette.PanelHeader, themes.GetThemeColorWithTag("PanelHeader"));
        Assert.Equal(themes.GetThemeColorWithTag("PanelHeader"), pill.color);
        Assert.Equal(themes.GetThemeColorWithTag("Title"), balance.color);

        var logo = f.Get("HomeScreen/Header/Logo").GetComponent<Image>()!;
        Assert.Equal("themes/candy_logo", logo.sprite?.name);
    }
}
