/*
 * Runs AdManager against the sandbox advert SDK, from loading through showing to the paid reward.
 * Each test builds a ServicesFixture, whose arguments set the case, and calls LoadAds before it
 * expects an advert to be available. Adverts are requested through AdManager, and f.ads.showing
 * then gives the one on screen, to be read or closed. First and Second return what each analytics
 * service was sent. The events on AdManager are static, so a test that adds a handler takes it off
 * again.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Tests.Services;

public sealed class AdvertTests
{
    [Fact]
    public void Network_starts_after_consent_and_loads_all_three_formats_with_the_consent_extra()
    {
        var f = new ServicesFixture();
        Assert.False(f.adManager.IsRewardedAvailable());
        f.LoadAds();

        Assert.IsType<GoogleMobileAdsManager>(f.adManager.adBehaviour);
        Assert.True(f.adManager.IsInterstitialAvailable());
        Assert.True(f.adManager.IsRewardedAvailable());
        // The count is exact, so a format requested twice during the start would fail here as well
        // as one left out.
        Assert.Equal(3, f.ads.Requests.Count);
        Assert.All(f.ads.Requests, r =>
        {
            Assert.Equal("0", r.extras["npa"]);
            Assert.Contains("game", r.keywords);
        });
        Assert.Contains("***ADZ*** Initialization complete.", f.h.Log);
        Assert.Contains("***ADZ*** Rewarded ad loaded.", f.h.Log);
    }

    /// <summary>
    /// The two rows sit below and exactly on the 60 s delay, so the limit itself already allows the
    /// next advert.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, true)]
    public void Interstitials_are_paced_by_the_delay_after_the_last_one_closed(float secondsSinceClose, bool shown)
    {
        var f = new ServicesFixture(s => s.delayBetweenIngerstitials = 60);
        f.LoadAds();

        // The first one of a run is never held back.
        f.adManager.ShowInterstitial();
        var first = Assert.IsType<SandboxFullScreenAd>(f.ads.showing);

        // Watched for a while: the pause counts from the close, not from the showing.
        f.h.Advance(45f);
        first.Close();
        f.h.Frame();
        // The frame just run has already used one deltaTime, so it is taken off to land exactly on
        // the wanted time.
        f.h.Advance(secondsSinceClose - f.h.world.deltaTime);

        // An advert is loaded in both rows, so when none shows it is the pacing that held it back.
        Assert.True(f.adManager.IsInterstitialAvailable());
        f.adManager.ShowInterstitial();
        Assert.Equal(shown, f.ads.showing is not null);
        // An advert that is held back logs no intent either: the count stays at 1, from the first
        // showing.
        Assert.Equal(shown ? 2 : 1, f.First(Analytics.ANALYTICS_TRY_LAUNCH_AD_EVENT).Count);
        Assert.Equal(shown ? 2 : 1, f.First(Analytics.ANALYTICS_LAUNCH_AD_EVENT).Count);
    }

    [Fact]
    public void Interstitial_logs_its_intent_and_launch_with_the_round_mode()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        f.StartRound(GameMode.Blast);
        f.adManager.ShowInterstitial();

        var intent = Assert.Single(f.First(Analytics.ANALYTICS_TRY_LAUNCH_AD_EVENT))!;
        Assert.Equal("ad_gameover", intent[Analytics.ITEM_NAME_KEY]);
        Assert.Equal("Blast", intent[Analytics.MODE_KEY]);
        var launch = Assert.Single(f.First(Analytics.ANALYTICS_LAUNCH_AD_EVENT))!;
        Assert.Equal("interstitial", launch[Analytics.ITEM_NAME_KEY]);
        // The second service receives the enum value itself, where the first received the text
        // "Blast".
        Assert.Equal(GameMode.Blast, Assert.Single(f.Second(Analytics.ANALYTICS_LAUNCH_AD_EVENT))![Analytics.MODE_KEY]);
    }

    [Fact]
    public void Ad_free_players_see_no_banner_but_still_get_rewarded_videos()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        var banner = f.h.Get(SandboxBanner.ObjectName);
        Assert.True(banner.activeSelf);

        // Bought while the banner shows: it goes, and later requests to show it do nothing.
        ProfileManager.Instance.SetAppAsAdFree();
        // No frame runs between the purchase and this check, so the banner has to be hidden within
        // the call.
        Assert.False(banner.activeSelf);
        f.adManager.ShowBanner();
        Assert.False(banner.activeSelf);

        Assert.True(f.adManager.IsRewardedAvailable());
        f.adManager.ShowRewardedWithTag("FreeGems");
        Assert.NotNull(f.ads.showing);
    }

    [Fact]
    public void Ad_free_player_gets_no_banner_at_start()
    {
        var f = new ServicesFixture();
        // Set before LoadAds, so it is the loading itself that must respect the purchase; the
        // banner object is still looked up in the scene and must be inactive.
        ProfileManager.Instance.SetAppAsAdFree();
        f.LoadAds();
        Assert.False(f.h.Get(SandboxBanner.ObjectName).activeSelf);
    }

    [Theory]
    [InlineData("FreeGems", true)]
    [InlineData("demo", false)]
    public void Rewarded_video_pays_once_after_it_closed_with_the_tag_it_was_shown_with(string tag, bool paysGems)
    {
        var f = new ServicesFixture();
        f.LoadAds();
        var tags = new List<string>();
        AdManager.OnRewardedAdRewardedEvent += tags.Add;
        // Read before the showing, so that the payment is checked as a difference and not as a
        // fixed balance.
        var gems = CurrencyManager.Instance.GetCurrentGemsBalance();

        f.adManager.ShowRewardedWithTag(tag);
        var video = Assert.IsType<SandboxFullScreenAd>(f.ads.showing);
        var countdown = video.View!.GetComponent<SandboxAdView>()!.countdown!;
        Assert.Equal("Reward in 5 s", countdown.text);
        // Just past the 5 s countdown. The reward is now earned, but no event is raised until the
        // video is closed.
        f.h.Advance(5.1f);
        Assert.True(video.rewardEarned);
        Assert.Empty(tags);

        f.Click(video.View!, "BtnClose");
        Assert.Equal([tag], tags);
        // Both tags raise the event, but only "FreeGems" adds watchVideoRewardAmount to the
        // balance; "demo" adds 0.
        Assert.Equal(gems + (paysGems ? ProfileManager.Instance.GetAppSettings().watchVideoRewardAmount : 0),
            CurrencyManager.Instance.GetCurrentGemsBalance());

        // A new video is on its way; the old one paid once.
        f.h.Advance(1f);
        Assert.Single(tags);
        Assert.True(f.adManager.IsRewardedAvailable());
        AdManager.OnRewardedAdRewardedEvent -= tags.Add;
    }

    [Fact]
    public void Rewarded_video_closed_before_the_countdown_pays_nothing()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        var tags = new List<string>();
        AdManager.OnRewardedAdRewardedEvent += tags.Add;
        f.adManager.ShowRewardedWithTag("FreeGems");
        // Only 2 of the 5 seconds have run when the video is closed.
        f.h.Advance(2f);
        f.Click(f.ads.showing!.View!, "BtnClose");
        f.h.Advance(0.5f);
        Assert.Empty(tags);
        // The text has to equal a whole log entry, so its spelling must match the logged message
        // letter for letter.
        Assert.Contains("***ADZ*** Rewarded ad closed. UserEearnedReward = False", f.h.Log);
        AdManager.OnRewardedAdRewardedEvent -= tags.Add;
    }

    [Fact]
    public void Lost_round_is_rescued_by_the_video_and_resumes()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        f.StartRound(GameMode.Classic);
        var round = GamePlayUI.Instance;
        round.TryRescueGame(GameOverReason.GRID_FILLED);
        // Waits out the 3.5 s banner that comes between the lost round and the offer.
        f.h.Advance(3.7f);
        var rescue = f.h.Get(UIController.RescueGameName);
        Assert.True(rescue.activeSelf);

        f.Click(rescue, "Panel/BtnRescueWithAds");
        var video = Assert.IsType<SandboxFullScreenAd>(f.ads.showing);
        // Interstitials and rewarded videos share the type SandboxFullScreenAd, so this flag is
        // what tells them apart.
        Assert.True(video.rewarded);
        f.h.Advance(5.2f);
        f.Click(video.View!, "BtnClose");
        f.h.Advance(0.5f);

        Assert.True(round.rescueDone);
        Assert.False(rescue.activeSelf);
        Assert.Single(f.First(Analytics.ANALYTICS_AUTOPRINT_RESCUE_EVENT));
        Assert.Single(f.First(Analytics.ANALYTICS_RESCUE_DONE_EVENT));
        var intent = Assert.Single(f.First(Analytics.ANALYTICS_TRY_LAUNCH_AD_EVENT))!;
        // The intent names the place that asked, here the rescue, while the launch names the
        // format.
        Assert.Equal("ad_rescue", intent[Analytics.ITEM_NAME_KEY]);
        Assert.Equal("reward", Assert.Single(f.First(Analytics.ANALYTICS_LAUNCH_AD_EVENT))![Analytics.ITEM_NAME_KEY]);
    }

    [Fact]
    public void Back_key_closes_the_video_without_reward_and_leaves_the_rescue_offer()
    {
        var f = new ServicesFixture();
        f.LoadAds();
        f.StartRound(GameMode.Classic);
        GamePlayUI.Instance.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(3.7f);
        var rescue = f.h.Get(UIController.RescueGameName);
        f.Click(rescue, "Panel/BtnRescueWithAds");
        f.h.Advance(1f);

        // The video must use up this key press: if it also reached the rescue screen below, the
        // offer would close or the round would end, which the checks that follow rule out.
        f.h.Escape();
        f.h.Frame();
        Assert.Null(f.ads.showing);
        Assert.True(rescue.activeSelf);
        Assert.False(GamePlayUI.Instance.rescueDone);
        Assert.Empty(f.First(Analytics.ANALYTICS_GAME_OVER_EVENT));
        Assert.Equal(UIController.RescueGameName, f.ui.Peek());
    }

    [Fact]
    public void Failing_loads_leave_nothing_to_show_and_report_the_reason()
    {
        var f = new ServicesFixture(failLoads: true);
        var reasons = new List<string>();
        // Added before LoadAds, because the failure is reported while the adverts load.
        AdManager.OnRewardedLoadFailedEvent += reasons.Add;
        f.LoadAds();
        Assert.False(f.adManager.IsInterstitialAvailable());
        Assert.False(f.adManager.IsRewardedAvailable());
        // One reason only, though the interstitial has nothing to show either: this event speaks
        // for rewarded loads.
        Assert.Equal([SandboxAdSdk.NoFillError], reasons);
        f.adManager.ShowRewardedWithTag("FreeGems");
        Assert.Null(f.ads.showing);
        AdManager.OnRewardedLoadFailedEvent -= reasons.Add;
    }

    /// <summary>
    /// Each row clears one switch. The first leaves both formats on, so it shows that adsEnabled
    /// overrules them.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Switched_off_formats_answer_false(bool adsEnabled, bool interstitials, bool rewarded)
    {
        var f = new ServicesFixture(s =>
        {
            s.adsEnabled = adsEnabled;
            s.interstitialAdsEnabled = interstitials;
            s.rewardedAdsEnabled = rewarded;
        });
        f.LoadAds();
        Assert.Equal(adsEnabled && interstitials, f.adManager.IsInterstitialAvailable());
        Assert.Equal(adsEnabled && rewarded, f.adManager.IsRewardedAvailable());
        // With adsEnabled cleared no network object is made at all; switching off a single format
        // still leaves one.
        Assert.Equal(adsEnabled, f.adManager.adBehaviour is not null);
    }

    [Fact]
    public void Adverts_play_muted_when_sound_and_music_are_off()
    {
        var store = new MemoryKeyValueStore();
        // Both keys hold 1 and the expected volume is 0, so a stored 1 means switched off here,
        // whatever the key names suggest. The values are stored before the fixture is built, for
        // the game to find them at its start.
        store.SetInt(StoredKeys.IsSoundEnabled, 1);
        store.SetInt(StoredKeys.IsMusicEnabled, 1);
        var f = new ServicesFixture(store: store);
        f.LoadAds();
        Assert.Equal(0f, f.ads.volume);
    }
}
