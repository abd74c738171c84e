/*
 * Drives the shop, settings, privacy, support and consent screens through a ServicesFixture and
 * checks what the player sees along with what is stored, logged or opened. Each test builds a
 * fresh fixture first, then sets up the profile, store or settings values, and only then brings up
 * the screen, because entries such as the version line are decided when a screen first starts.
 * Clicks are followed by Advance calls on the fixture's clock, so transitions and delayed actions
 * have run before the asserts. Addresses go to a RecordingUrlOpener, which lets a test prove that
 * nothing was opened.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Tests.Journey;

namespace Hexfill.Game.Tests.Services;

public sealed class ShopAndSettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shop_offers_ad_removal_only_to_players_who_see_adverts(bool adFree)
    {
        var f = new ServicesFixture();
        if (adFree)
        {
            // Set before the shop is opened, so the screen's first start already sees the ad-free
            // profile.
            ProfileManager.Instance.SetAppAsAdFree();
        }

        var shop = Open(f, f.ui.shopScreen!);
        var screen = shop.GetComponent<ShopScreen>()!;
        Assert.Equal(!adFree, screen.btnRemoveAds!.activeSelf);
        Assert.Equal(!adFree, screen.btnRestore!.activeSelf);
        // Without the advert row the scroll content must be shorter by exactly that row's height:
        // content of 1000 with a row of 120 should measure 880. With adverts on nothing is
        // subtracted and the full height stays.
        var shorter = adFree ? screen.btnRemoveAds.transform.sizeDelta.Y : 0f;
        Assert.Equal(screen.currentContentSize.Y - shorter, screen.mainContentRect!.sizeDelta.Y);
    }

    [Fact]
    public void Buying_from_the_shop_closes_it_and_gems_are_confirmed()
    {
        var f = new ServicesFixture();

        // Past the start-up dialogs and the store's start.
        f.h.Advance(1.5f);
        var shop = Open(f, f.ui.shopScreen!);
        var price = shop.Find("Panel/Items/BtnGems1/BtnAction")!;
        Assert.Equal("$0.99", price.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);

        f.Click(shop, "Panel/Items/BtnGems1/BtnAction");

        // The game's touch gate holds every press for a moment after a button.
        f.h.Advance(0.3f);
        // The store's dialog is a separate object found by name in the scene, not a child of the
        // shop, and the purchase goes on only once its own buy button is pressed.
        f.Click(f.h.Get(SandboxStoreDialog.ObjectName), "Panel/BtnBuy");
        f.h.Advance(0.5f);
        Assert.False(shop.activeSelf);
        Assert.True(f.ui.purchaseSuccessScreen!.activeSelf);
        Assert.Contains("500", f.ui.purchaseSuccessScreen.GetComponent<PurchaseSuccess>()!.txtMessage!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Free_gems_asks_for_a_video_and_pays_after_it()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        var shop = Open(f, f.ui.shopScreen!);
        // Read before the click, so the last assert compares against the balance from before the
        // reward.
        var gems = CurrencyManager.Instance.GetCurrentGemsBalance();
        f.Click(shop, "Panel/Items/BtnWatchVideo/BtnAction");

        // Assert.Single also fails on a second event, so one press must log exactly one launch
        // attempt.
        var intent = Assert.Single(f.First(Analytics.ANALYTICS_TRY_LAUNCH_AD_EVENT))!;
        Assert.Equal("50", intent[Analytics.VALUE_KEY]);
        Assert.Equal("ad_shop", intent[Analytics.ITEM_NAME_KEY]);
        var video = Assert.IsType<SandboxFullScreenAd>(f.ads.showing);
        f.h.Advance(5.2f);
        f.Click(video.View!, "BtnClose");
        // The expected gain comes from the settings, while the logged value above is pinned to the
        // text "50"; changing the reward amount therefore means updating that assert too.
        Assert.Equal(gems + ProfileManager.Instance.GetAppSettings().watchVideoRewardAmount, CurrencyManager.Instance.GetCurrentGemsBalance());
    }

    [Theory]
    [InlineData(false, false, "Version 1.0.0")]
    [InlineData(true, true, "Version 1.0.0 - Premium")]
    public void Settings_decide_their_entries_when_they_first_start(bool consentShownBefore, bool adFree, string version)
    {
        var f = new ServicesFixture();
        if (consentShownBefore)
        {
            // This is the key the consent dialogue sets to 1 when it appears, so writing it here
            // stands for a player who met the dialogue in an earlier session.
            f.h.store.SetInt(StoredKeys.ConsentRequired, 1);
        }

        if (adFree)
        {
            ProfileManager.Instance.SetAppAsAdFree();
        }

        ProfileManager.Instance.GetAppSettings().supportURL = "https://hexfill.example/support";
        var settings = Open(f, f.ui.settingScreen!).GetComponent<SettingsScreen>()!;
        Assert.Equal(consentShownBefore, settings.dataSettingsOption!.activeSelf);
        Assert.Equal(version, settings.txtVersion!.text);
        Assert.True(settings.supportButton!.activeSelf);
    }

    [Fact]
    public void Music_switch_turns_off_shows_it_and_logs_the_preference()
    {
        var f = new ServicesFixture();
        var settings = Open(f, f.ui.settingScreen!);
        var music = settings.Find("Panel/Toggles/BtnMusic/Button")!.GetComponent<MusicButton>()!;
        Assert.Equal("icons/music_on", music.btnMusicImage!.sprite!.name);

        f.Click(settings, "Panel/Toggles/BtnMusic/Button");
        Assert.Equal("icons/music_off", music.btnMusicImage.sprite!.name);
        // The stored number runs opposite to the key's name: after switching music off it is 1,
        // while the logged preference is false. Code reading this key must keep that sense.
        Assert.Equal(1, f.h.store.GetInt(StoredKeys.IsMusicEnabled));
        var logged = Assert.Single(f.Second(Analytics.ANALYTICS_PREFERENCES_EVENT))!;
        Assert.Equal("music", logged[Analytics.ITEM_NAME_KEY]);
        Assert.Equal(false, logged[Analytics.VALUE_KEY]);
    }

    /// <summary>
    /// The store number picks the path added to otherGamesHost: 0 gives /games and 1 gives
    /// /amazon_games.
    /// </summary>
    [Theory]
    [InlineData(0, "https://hexfill.example/games")]
    [InlineData(1, "https://hexfill.example/amazon_games")]
    [InlineData(2, "")]
    public void Other_games_opens_the_page_of_the_build_store(int store, string url)
    {
        var opener = new RecordingUrlOpener();
        var f = new ServicesFixture(urlOpener: opener);
        ProfileManager.Instance.GetAppSettings().currentAndroidStore = store;
        // The host has to be in place before the settings open, since the entry is hidden when no
        // page is configured.
        ProfileManager.Instance.GetAppSettings().otherGamesHost = "https://hexfill.example";
        var settings = Open(f, f.ui.settingScreen!);
        f.Click(settings, "Panel/Entries/BtnOtherGames/Button");
        // The click alone opens nothing; the address reaches the opener only after a short delay,
        // which the next Advance covers.
        Assert.Empty(opener.opened);
        f.h.Advance(0.25f);
        Assert.Equal([url], opener.opened);
        Assert.Equal(url, Assert.Single(f.First(Analytics.ANALYTICS_SETTINGS_CLICK_OTHER_GAMES))!["url"]);
    }

    [Fact]
    public void With_the_shipped_settings_privacy_shows_the_statement_and_no_entry_leads_off_the_game()
    {
        var opener = new RecordingUrlOpener();
        var f = new ServicesFixture(urlOpener: opener);
        var settings = Open(f, f.ui.settingScreen!);

        // Other games has no page of the project's own to open, so it is not offered.
        Assert.False(settings.Find("Panel/Entries/BtnOtherGames")!.activeSelf);

        f.Click(settings, "Panel/Entries/BtnPrivacyPolicy/Button");
        f.h.Advance(0.5f);
        var privacy = f.ui.privacyScreen!;
        Assert.True(privacy.activeSelf);
        // The statement lies on top of the stack with the settings directly beneath, which is why
        // the back key returns to them.
        Assert.Equal(UIController.SettingsName, f.ui.screenStack[^2]);
        Assert.Contains("sends nothing", privacy.Find("Panel/Statement")!.GetComponent<Text>()!.text, StringComparison.Ordinal);
        Assert.Empty(opener.opened);

        // The back key closes the statement and leaves the settings open.
        f.h.Escape();
        f.h.Advance(0.5f);
        Assert.False(privacy.activeSelf);
        Assert.True(settings.activeSelf);

        // A page named in the settings is opened instead.
        ProfileManager.Instance.GetAppSettings().privacyPolicyURL = "https://hexfill.example/privacy";
        f.h.Advance(0.3f);
        // The settings screen has stayed open since before the address was set, so this also shows
        // that the address is read at the click, not at the screen's start.
        f.Click(settings, "Panel/Entries/BtnPrivacyPolicy/Button");
        f.h.Advance(0.3f);
        Assert.Equal(["https://hexfill.example/privacy"], opener.opened);
        Assert.False(privacy.activeSelf);
    }

    [Fact]
    public void With_the_shipped_settings_support_shows_the_help_page_with_the_data_folder_and_the_version()
    {
        var opener = new RecordingUrlOpener();
        var folder = Path.Combine(Path.GetTempPath(), "hexfill data");
        var f = new ServicesFixture(urlOpener: opener, device: new Hexfill.Game.Tests.Presentation.Localization.FakeDevice { DataFolder = folder });
        var settings = Open(f, f.ui.settingScreen!);
        Assert.True(settings.Find("Panel/Entries/BtnSupport")!.activeSelf);

        f.Click(settings, "Panel/Entries/BtnSupport/Button");
        f.h.Advance(0.5f);
        var support = f.ui.supportScreen!;
        Assert.True(support.activeSelf);
        Assert.Equal(SupportScreen.ScreenName, f.ui.Peek());
        Assert.Equal(UIController.SettingsName, f.ui.screenStack[^2]);
        // Looks the text up afresh on each call, so the same helper serves both before and after
        // the language change.
        string Shown(string path) => support.Find("Panel/" + path)!.GetComponent<Text>()!.text;
        Assert.Contains("logs/hexfill.log", Shown("Help"), StringComparison.Ordinal);
        Assert.Equal("Data folder: " + folder, Shown("DataFolder"));
        Assert.Equal("Version 1.0.0", Shown("Version"));
        Assert.Empty(opener.opened);

        // In another language the page follows it, the folder and the version still filled in.
        f.h.Escape();
        f.h.Advance(0.5f);
        Assert.False(support.activeSelf);
        Assert.True(settings.activeSelf);
        var localization = Hexfill.Game.Presentation.Localization.LocalizationManager.Instance;
        localization.SetLocalizedLanguage(localization.FindLanguage("PL"));
        f.Click(settings, "Panel/Entries/BtnSupport/Button");
        f.h.Advance(0.5f);
        Assert.Contains("logs/hexfill.log", Shown("Help"), StringComparison.Ordinal);
        // The log path appears in both languages, so finding it can't prove a translation; the
        // absence of the English sentence does.
        Assert.DoesNotContain("If something goes wrong", Shown("Help"), StringComparison.Ordinal);
        Assert.Equal("Folder danych: " + folder, Shown("DataFolder"));
        Assert.Equal("Wersja 1.0.0", Shown("Version"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Support_opens_a_configured_mail_address_and_a_refusal_is_told_to_the_player(bool accept)
    {
        var opener = new RecordingUrlOpener { accept = accept };
        var f = new ServicesFixture(urlOpener: opener);
        // The shipped settings name no address; a build that has one sets it here.
        ProfileManager.Instance.GetAppSettings().supportURL = "mailto:support@hexfill.app";
        var settings = Open(f, f.ui.settingScreen!);
        f.Click(settings, "Panel/Entries/BtnSupport/Button");
        f.h.Advance(0.25f);
        Assert.Equal(["mailto:support@hexfill.app"], opener.opened);
        var message = f.ui.commonMessageScreen!;
        // The message appears only when the opener refuses; either way the address was handed to
        // it exactly once.
        Assert.Equal(!accept, message.activeSelf);
        if (!accept)
        {
            Assert.Equal(CommonMessageScreen.ScreenName, f.ui.Peek());
            // Gathers all texts below the message, so the check doesn't depend on which label
            // carries the address.
            var texts = new List<Text>();
            message.GetComponentsInChildren(texts);
            Assert.Contains(texts, t => t.text.Contains("mailto:support@hexfill.app", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("BtnContinue", 1, Analytics.ANALYTICS_VALIDATE_POLICY_ACCEPT)]
    [InlineData("BtnNotNow", 0, Analytics.ANALYTICS_VALIDATE_POLICY_DENY)]
    public void Consent_screen_records_the_answer_and_offers_data_settings_from_then_on(string button, int allowed, string analyticsEvent)
    {
        var f = new ServicesFixture();
        // Cleared first so that the dialogue starts without a recorded verification.
        f.h.store.DeleteKey(StoredKeys.ConsentVerified);
        f.ui.ShowConsentDialogue();
        f.h.Advance(0.4f);
        var consent = f.ui.consentScreen!;
        Assert.True(consent.activeSelf);
        // Already 1 while the question is still unanswered, so the requirement is recorded by
        // showing the screen and not by the answer.
        Assert.Equal(1, f.h.store.GetInt(StoredKeys.ConsentRequired));

        f.Click(consent, "Panel/" + button);
        f.h.Advance(0.4f);
        Assert.False(consent.activeSelf);
        // The default of -1 tells a missing answer apart from the 0 that BtnNotNow must store.
        Assert.Equal(allowed, f.h.store.GetInt(StoredKeys.ConsentAllowed, -1));
        Assert.Single(f.First(analyticsEvent));
        // The settings start for the first time here, after the answer, and must offer the entry
        // whether consent was given or declined.
        Assert.True(Open(f, f.ui.settingScreen!).GetComponent<SettingsScreen>()!.dataSettingsOption!.activeSelf);
    }

    /// <summary>
    /// Activates the screen directly instead of through a menu button, lets 0.4 seconds pass so it
    /// has started before anything is clicked or read, and returns the same object for chaining.
    /// </summary>
    private static GameObject Open(ServicesFixture f, GameObject screen)
    {
        screen.Activate(true);
        f.h.Advance(0.4f);
        return screen;
    }
}
