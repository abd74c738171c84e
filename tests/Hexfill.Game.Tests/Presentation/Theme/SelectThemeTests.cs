/*
 * Drives the theme selection screen as a player would, by clicking buttons through the event
 * system and advancing time, and checks what is shown, paid and stored. Open builds a harness with
 * a chosen gem balance and just the screens the theme buttons reach: the shop, the confirmation
 * dialog and the selection screen itself. It returns a Scene whose helpers find and click a
 * theme's parts by name. Currency, theme and UI managers are reached through their static
 * Instance, so a test must call Open before it touches them.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Theme;

public class SelectThemeTests
{
    /// <summary>
    /// Holds what one test needs from Open. Theme buttons are looked up by name at each call, so
    /// nothing here goes stale when the screen repaints.
    /// </summary>
    private sealed class Scene
    {
        public required GameHarness h;
        public required GameObject screen;
        public required GameObject shop;
        public required RectTransform shopGems;

        /// <summary>
        /// An empty child gives the theme's own button object: "Sunset" leads to
        /// Panel/Viewport/Content/Sunset, and "Sunset" with "Unlock" to the Unlock object below it.
        /// It throws when the path is missing, so a misspelt name cannot pass for a hidden object.
        /// </summary>
        public GameObject Get(string theme, string child = "") =>
            screen.transform.Find("Panel/Viewport/Content/" + theme + (child.Length > 0 ? "/" + child : ""))?.gameObject
            ?? throw new InvalidOperationException($"no {theme}/{child}");

        public ThemeButton Button(string theme) => Get(theme).GetComponent<ThemeButton>()!;

        /// <summary>Clicks a button of a theme through the event system, then lets the touch gate open again.</summary>
        public bool Click(string theme, string child)
        {
            var clicked = h.ClickButton(Get(theme, child).GetComponent<Button>()!);
            h.Advance(0.3f);
            return clicked;
        }
    }

    /// <summary>
    /// Order matters here. The balance is stored before CurrencyManager initialises, and the
    /// controller gets its shop, gem icon, effect parent and dialog before the selection screen is
    /// first shown, because a click on a theme can need any of them.
    /// </summary>
    private static Scene Open(int gems)
    {
        var h = new GameHarness();
        h.store.SetInt(StoredKeys.CurrentBalance, gems);
        // The flying gems are created from this template by name; the unlocking test later finds
        // the running effect under the same name.
        h.templates.Register(RewardAddAnimation.TemplateName, RewardAddAnimation.CreateTemplate);
        var canvas = h.CreateCanvas();
        var controller = UIController.Instance;
        var shop = new GameObject("Shop", h.world, canvas.transform);
        // The shop starts hidden, so finding it active later proves that a click opened it.
        shop.SetActive(false);
        controller.shopScreen = shop;
        var shopGems = new GameObject("ShopGems", h.world, canvas.transform);
        shopGems.transform.anchoredPosition = new Vector2(300, 800);
        controller.ShopButtonGemsIcon = shopGems.transform;
        controller.RuntimeEffectSpawnParent = canvas.transform;
        CurrencyManager.Instance.Initialise();

        controller.commonMessageScreen = CommonMessageScreen.Build(canvas.transform);
        var screen = SelectThemeScreen.Build(canvas.transform);
        controller.selectThemeScreen = screen;
        // The screen is built hidden. Its first activation, followed by a frame, is what creates
        // the theme buttons, so that step must come before any look-up.
        Assert.False(screen.activeSelf);
        screen.Activate(true);
        h.Frame();
        return new Scene { h = h, screen = screen, shop = shop, shopGems = shopGems.transform };
    }

    [Fact]
    public void First_showing_builds_one_button_per_theme_and_unlocks_the_free_ones()
    {
        var s = Open(gems: 0);

        Assert.Equal(["Night", "Contrast", "Sunset", "Candy"], Names(s.screen.transform.Find("Panel/Viewport/Content")!));
        Assert.Equal(1, s.h.store.GetInt(StoredKeys.ThemeUnlockStatusPrefix + "Night", 0));
        Assert.Equal(1, s.h.store.GetInt(StoredKeys.ThemeUnlockStatusPrefix + "Contrast", 0));
        // A theme that has not been bought has no key at all, rather than a stored 0.
        Assert.False(s.h.store.HasKey(StoredKeys.ThemeUnlockStatusPrefix + "Sunset"));

        // state per theme: border, active, select, unlock shown; sample alpha
        (string theme, bool border, bool active, bool select, bool unlock, float alpha)[] expected =
        [
            ("Night", true, true, false, false, 1f),
            ("Contrast", false, false, true, false, 1f),
            ("Sunset", false, false, false, true, 1f),
            ("Candy", false, false, false, true, 1f),
        ];
        foreach (var (theme, border, active, select, unlock, alpha) in expected)
        {
            Assert.Equal(border, s.Get(theme, "Border").activeSelf);
            Assert.Equal(active, s.Get(theme, "Active").activeSelf);
            Assert.Equal(select, s.Get(theme, "Select").activeSelf);
            Assert.Equal(unlock, s.Get(theme, "Unlock").activeSelf);
            // The last argument is the number of decimals compared, which allows for rounding in
            // the alpha value.
            Assert.Equal(alpha, s.Get(theme, "Sample").GetComponent<Image>()!.color.a, 3);
        }

        // Each button wears its own theme's colours, whatever the current theme.
        var sunset = s.Button("Sunset").currentSelectedTheme!.uiTheme!;
        Assert.Equal(ThemeManager.GetColor(sunset, "GPBG"), s.Get("Sunset", "Background").GetComponent<Image>()!.color);
        Assert.Equal(ThemeManager.GetColor(sunset, "UnlockThemeButton"), s.Get("Sunset", "Unlock").GetComponent<Image>()!.color);
        Assert.Equal("250", s.Button("Sunset").txtUnlockPrice!.text);
        Assert.Equal("themes/sunset", s.Button("Sunset").imgBlockSample!.sprite?.name);
    }

    [Fact]
    public void Unlocking_with_enough_gems_pays_flies_gems_and_offers_select_after_a_moment_without_applying()
    {
        // 300 covers the price of 250 and leaves 50, so the balance alone tells whether the
        // payment happened once, twice or not at all.
        var s = Open(gems: 300);
        var ask = UIController.Instance.commonMessageScreen!;

        // One click only asks; No spends nothing.
        Assert.True(s.Click("Sunset", "Unlock"));
        Assert.True(ask.activeSelf);
        Assert.Contains("250", ask.GetComponent<CommonMessageScreen>()!.txtDescription!.text, StringComparison.Ordinal);
        Assert.Equal(300, CurrencyManager.Instance.GetCurrentGemsBalance());
        // In this dialog BtnPositive is the one that declines: after it the balance is still 300
        // and no unlock key exists. BtnNegative, pressed further down, is the one that pays.
        Assert.True(s.h.ClickButton(ask.transform.Find("Panel/BtnPositive")!.gameObject.GetComponent<Button>()!));
        s.h.Advance(0.5f);
        Assert.Equal(300, CurrencyManager.Instance.GetCurrentGemsBalance());
        Assert.False(s.h.store.HasKey(StoredKeys.ThemeUnlockStatusPrefix + "Sunset"));

        Assert.True(s.Click("Sunset", "Unlock"));
        Assert.True(s.h.ClickButton(ask.transform.Find("Panel/BtnNegative")!.gameObject.GetComponent<Button>()!));
        // The payment and the stored unlock are checked right after the click, without advancing
        // time; only the change of the button waits for the animation.
        Assert.Equal(50, CurrencyManager.Instance.GetCurrentGemsBalance());
        Assert.Equal(1, s.h.store.GetInt(StoredKeys.ThemeUnlockStatusPrefix + "Sunset", 0));
        var flying = s.h.Find(RewardAddAnimation.TemplateName)?.GetComponent<RewardAddAnimation>();
        Assert.NotNull(flying);
        // Towards the price's gem (the pressed button has sunk a little since).
        Assert.True(Vector3.Distance(s.Button("Sunset").gemsIcon!.position, flying.elementMovePosition) < 0.05f);
        // The Unlock button is still shown at this point although the theme is already paid for
        // and stored. The swap to Select comes within the 1.3 seconds advanced next.
        Assert.True(s.Get("Sunset", "Unlock").activeSelf);

        s.h.Advance(1.3f);
        Assert.False(s.Get("Sunset", "Unlock").activeSelf);
        Assert.True(s.Get("Sunset", "Select").activeSelf);
        Assert.Equal(1f, s.Get("Sunset", "Sample").GetComponent<Image>()!.color.a);
        // Buying does not apply the theme: Night stays current until Select is pressed.
        Assert.Equal("Night", ThemeManager.Instance.GetCurrentThemeName());

        // The second press applies it.
        Assert.True(s.Click("Sunset", "Select"));
        Assert.Equal("Sunset", ThemeManager.Instance.GetCurrentThemeName());
        Assert.Equal("Sunset", s.h.store.GetString(StoredKeys.CurrentThemeName, ""));
    }

    [Fact]
    public void Too_few_gems_open_the_shop_and_change_nothing()
    {
        // The balance has to stay below Candy's price for this path, so raise or lower it together
        // with the catalogue.
        var s = Open(gems: 499);

        Assert.True(s.Click("Candy", "Unlock"));

        Assert.True(s.shop.activeSelf);
        Assert.Equal(499, CurrencyManager.Instance.GetCurrentGemsBalance());
        Assert.False(s.h.store.HasKey(StoredKeys.ThemeUnlockStatusPrefix + "Candy"));
        Assert.True(s.Get("Candy", "Unlock").activeSelf);
        // No effect object may exist, since nothing was paid.
        Assert.Null(s.h.Find(RewardAddAnimation.TemplateName));
    }

    [Fact]
    public void Selecting_a_theme_moves_the_active_state_and_repaints_the_screen_at_once()
    {
        var s = Open(gems: 0);
        // This Image sits on the root of the screen, which stays open throughout, so a new colour
        // shows a repaint in place and not one caused by showing the screen again.
        var overlay = s.screen.GetComponent<Image>()!;
        var night = s.Button("Night").currentSelectedTheme!.uiTheme!;
        Assert.Equal(ThemeManager.GetColor(night, "Overlay"), overlay.color);

        Assert.True(s.Click("Contrast", "Select"));

        var contrast = ThemeManager.Instance.GetCurrentTheme()!;
        Assert.Equal("Contrast", ThemeManager.Instance.GetCurrentThemeName());
        Assert.Equal(ThemeManager.GetColor(contrast, "Overlay"), overlay.color);
        // Guards the check above it: if both themes had the same overlay colour, the match with
        // Contrast would prove nothing.
        Assert.NotEqual(ThemeManager.GetColor(night, "Overlay"), overlay.color);
        Assert.False(s.Get("Night", "Border").activeSelf);
        Assert.False(s.Get("Night", "Active").activeSelf);
        Assert.True(s.Get("Night", "Select").activeSelf);
        Assert.True(s.Get("Contrast", "Border").activeSelf);
        Assert.True(s.Get("Contrast", "Active").activeSelf);
        Assert.False(s.Get("Contrast", "Select").activeSelf);
        // The flags on the components must agree with the visible parts, for the theme that lost
        // the active state as well as the one that gained it.
        Assert.False(s.Button("Night").isActiveTheme);
        Assert.True(s.Button("Contrast").isActiveTheme);
        // A locked theme ignores the change.
        Assert.True(s.Get("Sunset", "Unlock").activeSelf);
        Assert.False(s.Get("Sunset", "Select").activeSelf);
    }

    [Fact]
    public void Close_hides_the_screen_and_a_second_showing_does_not_build_the_buttons_again()
    {
        var s = Open(gems: 0);
        var close = s.screen.transform.Find("Panel/Close")!.gameObject.GetComponent<Button>()!;

        Assert.True(s.h.ClickButton(close));
        // Closing takes some time, so the screen is checked only after half a second.
        s.h.Advance(0.5f);
        Assert.False(s.screen.activeSelf);

        s.screen.Activate(true);
        s.h.Frame();
        // Still 4 children: building again on the second showing would have left 8, or failed on
        // the count in another way.
        Assert.Equal(4, s.screen.transform.Find("Panel/Viewport/Content")!.childCount);
    }

    /// <summary>
    /// Names come in child order, so the caller checks the order of the buttons as well as their
    /// presence.
    /// </summary>
    private static List<string> Names(RectTransform parent)
    {
        var names = new List<string>();
        for (var i = 0; i < parent.childCount; i++)
        {
            names.Add(parent.GetChild(i).gameObject.name);
        }

        return names;
    }
}
