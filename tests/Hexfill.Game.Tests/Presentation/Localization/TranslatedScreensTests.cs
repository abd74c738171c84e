/*
 * Starts fixtures with a language already in the key-value store, then reads the text that ends up
 * on screen objects. It covers the version line of the settings screen, the gem pack titles of the
 * shop, and the banner and rewarded video of the sandbox advert SDK. Each test drives time by hand
 * through the harness, and the texts are read only after the frames or seconds they depend on have
 * run.
 */
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Tests.Screens;
using Hexfill.Game.Tests.Services;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>Texts built in code (with numbers in them, or from the advert settings) follow the stored language.</summary>
public sealed class TranslatedScreensTests
{
    /// <summary>
    /// The code goes into the store before the fixture is built, so the scene comes up in that
    /// language and no switch at run time is involved.
    /// </summary>
    private static SceneFixture InLanguage(string code)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredKeys.CurrentLang, code);
        return new SceneFixture(store);
    }

    /// <summary>
    /// The path is relative to root. A missing object or Text fails the test with a null reference
    /// instead of returning an empty text.
    /// </summary>
    private static string TextAt(GameObject root, string path) => root.Find(path)!.GetComponent<Text>()!.text;

    // English is checked with the settings' other entries; here the line follows another language.
    [Theory]
    [InlineData("ES", false, "Versión {0}")]
    [InlineData("RU", true, "Версия {0} - Премиум")]
    public void Settings_version_line(string code, bool premium, string expected)
    {
        var f = InLanguage(code);
        // The profile is made ad-free before the screen is shown, since the line is read after
        // that first showing; the premium case expects the extra suffix.
        if (premium)
        {
            ProfileManager.Instance.SetAppAsAdFree();
        }

        var settings = f.ui.settingScreen!;
        settings.Activate(true);
        f.h.Frame();
        // The version comes from Application, so a new version number does not break the expected
        // text.
        Assert.Equal(string.Format(expected, Application.version), TextAt(settings, "Panel/TxtVersion"));
    }

    [Fact]
    public void Shop_pack_titles_before_and_after_the_store_names_them()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(StoredKeys.CurrentLang, "ES");
        var f = new ServicesFixture(store: store);
        var shop = f.ui.shopScreen!;
        var card = shop.transform.FindDeep("BtnGems1")!;
        // Before any time has passed the title is only an amount and the translated word, so the
        // pattern accepts any number of gems.
        Assert.Matches(@"^\d+ gemas$", TextAt(card.gameObject, "TxtTitle"));

        // This gives the store time to deliver its product names; the shop is then shown, and the
        // same card carries the translated name and description.
        f.h.Advance(0.5f);
        shop.Activate(true);
        f.h.Advance(0.2f);
        Assert.Equal("Bolsa de gemas", TextAt(card.gameObject, "TxtTitle"));
        Assert.StartsWith("500 gemas para salvar", TextAt(card.gameObject, "TxtDescription"), StringComparison.Ordinal);
    }

    [Fact]
    public void Sandbox_adverts_speak_the_players_language()
    {
        var f = InLanguage("FR");
        var sdk = new SandboxAdSdk(f.h.world, f.h.resources.Load<SandboxAdsSettings>("AdNetworkSettings/SandboxAdsSettings"));
        var banner = sdk.CreateBanner("banner", AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        banner.Show();
        // Filled in by the load callback, which has to run during the one-second advance below;
        // otherwise the Show call further down fails on null.
        IRewardedAd? rewarded = null;
        sdk.LoadRewarded("rewarded", new AdRequest(), (ad, _) => rewarded = ad);
        f.h.Advance(1f);

        // The house adverts take turns: the banner got the first, the video the second.
        var strip = f.h.Get(SandboxAdSdk.RootName + "/" + SandboxBanner.ObjectName);
        Assert.Equal("Mode Bombes", TextAt(strip, "Title"));
        Assert.StartsWith("Effacez les lignes autour des bombes", TextAt(strip, "Message"), StringComparison.Ordinal);
        Assert.Equal("PUB", TextAt(strip, "AdMark"));

        rewarded!.Show(_ => { });
        f.h.Frame();
        var video = f.h.Get(SandboxAdSdk.RootName + "/" + SandboxFullScreenAd.RewardedName);
        Assert.Equal("Thème Sunset", TextAt(video, "Panel/Title"));
        Assert.Equal("PUB AVEC RÉCOMPENSE", TextAt(video, "Panel/AdMark"));
        Assert.Equal("Jouer maintenant", TextAt(video, "Panel/BtnPlay/Text"));
        Assert.Equal("Récompense dans 5\u00a0s", TextAt(video, "Countdown"));
        // 5.2 seconds is just past the countdown of 5, so the text has changed from the remaining
        // time to the earned message.
        f.h.Advance(5.2f);
        Assert.StartsWith("Récompense obtenue", TextAt(video, "Countdown"), StringComparison.Ordinal);
    }
}
