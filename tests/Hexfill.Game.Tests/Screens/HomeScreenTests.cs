/*
 * Checks the home screen's menu: the shared caption size, where the option buttons and the gem
 * balance lead, and when the theme and shop buttons are shown. Each test builds its own
 * SceneFixture, acts on the scene, and reads the top of the screen stack or a button's active
 * flag. What decides a button's visibility must be in place first: the theme switch goes in with
 * the fixture's resources, and the ad-free mark is set before the panel is shown again.
 */
using Hexfill.Engine;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Screens;

public sealed class HomeScreenTests
{
    [Fact]
    public void Mode_captions_settle_on_the_smaller_best_fit_size()
    {
        var f = new SceneFixture();
        var home = f.Get("HomeScreen").GetComponent<HomeScreen>()!;
        var classic = home.txtClassic!;
        var blast = home.txtBlast!;

        // A longer caption needs a smaller size to fit the same box.
        classic.text = "Classic mode for everyone";
        // Sizes are worked out during a frame, so one has to run before they are read. The blast
        // caption kept its text, yet it must take the size of the longer one.
        f.h.Frame();
        Assert.Equal(classic.resolvedFontSize, blast.resolvedFontSize);
        Assert.True(blast.resolvedFontSize < 60f);
        Assert.Equal(blast.fontSize, classic.fontSize);
    }

    [Fact]
    public void Option_buttons_without_their_screen_stay_hidden()
    {
        var f = new SceneFixture();
        var panel = f.Get("HomeScreen/OptionPanel");
        for (var i = 0; i < panel.transform.childCount; i++)
        {
            var button = panel.transform.GetChild(i).gameObject;
            if (!button.activeSelf || button.GetComponent<Button>() is null)
            {
                continue;
            }

            // Every visible option opens something: clicking it puts a new screen on top.
            f.Settle();
            Assert.True(f.Click("HomeScreen/OptionPanel/" + button.name));
            f.Settle();
            Assert.NotEqual("HomeScreen", f.ui.Peek());
            f.h.Escape();
            f.Settle();
            // One Escape may not lead all the way back, so whatever is still on top is closed in
            // turn until home is reached. The loop also ends if no object carries the top name.
            while (f.ui.Peek() != "HomeScreen" && f.h.Find(f.ui.Peek()) is { } top)
            {
                top.Deactivate();
                f.Settle();
            }
        }
    }

    [Fact]
    public void Balance_opens_the_shop_and_steps_aside_during_a_round()
    {
        var f = new SceneFixture();
        f.Settle();
        Assert.True(f.Click("CurrencyBalanceButton"));
        f.Settle();
        Assert.Equal(f.ui.shopScreen!.name, f.ui.Peek());

        f.ui.shopScreen.Deactivate();
        f.Settle();
        f.ui.LoadGamePlay(Hexfill.Game.Board.GameMode.Classic);
        f.Settle();
        // The button itself is switched off during play, not merely covered by the game screen.
        Assert.False(f.Get("CurrencyBalanceButton").activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_theme_button_shows_only_while_themes_are_switched_on(bool themes)
    {
        var f = new SceneFixture(wrapResources: inner =>
            new AdjustedResources<Hexfill.Game.Presentation.Theme.UIThemeSettings>(inner, s => s.useUIThemes = themes));
        // The theme screen exists in both cases, so the button's state follows the switch and not
        // a missing screen.
        Assert.NotNull(f.ui.selectThemeScreen);
        Assert.Equal(themes, f.Get("HomeScreen/OptionPanel/BtnTheme").activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_home_shop_button_is_for_players_who_see_adverts(bool adFree)
    {
        var f = new SceneFixture();
        var shop = f.Get("HomeScreen/OptionPanel/BtnShop");
        // A new fixture's player sees adverts, so both cases start with the button shown.
        Assert.True(shop.activeSelf);
        if (adFree)
        {
            Hexfill.Game.Player.ProfileManager.Instance.SetAppAsAdFree();
        }

        // The next showing of the panel decides.
        f.ui.LoadGamePlay(Hexfill.Game.Board.GameMode.Classic);
        f.Settle();
        f.ui.OpenHomeScreenFromPauseGame();
        f.h.Advance(1f);
        Assert.Equal("HomeScreen", f.ui.Peek());
        Assert.Equal(!adFree, shop.activeSelf);
    }
}
