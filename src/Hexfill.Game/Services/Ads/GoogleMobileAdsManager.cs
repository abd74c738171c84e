/*
 * Runs banner, interstitial and rewarded adverts through an IAdNetworkSdk and reports their
 * progress to AdManager. InitializeAdNetwork must come first: it loads the settings and starts the
 * SDK, whose completion posts StartLoadingAds, which makes the three first requests. A full-screen
 * load answers through a callback that stores the advert and hooks its events, and the closed
 * event starts the next load. The reward takes a separate path: Show's callback sets
 * userEarnedReward, and OnApplicationPause later turns it into a single report.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The adapter for the mobile ad network: one banner per run, and one interstitial and one rewarded
/// video loaded at a time, each requested again after it closes. A reward is paid when the app is back
/// in the foreground after the video, so the player sees it after the advert has gone.
/// </summary>
public sealed class GoogleMobileAdsManager : AdHelper
{
    private const string Tag = "***ADZ*** ";

    /// <summary>
    /// Null until InitializeAdNetwork has run; the request methods then fall back to empty
    /// identifiers and default values.
    /// </summary>
    public GoogleMobileAdsSettings? settings;
    /// <summary>
    /// Only the latest request, whichever kind it was for; after StartLoadingAds it is the rewarded
    /// one.
    /// </summary>
    public AdRequest? adRequest;
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    /// <summary>
    /// Set when the SDK grants the reward; cleared when a video opens and when the reward is
    /// reported, so one grant is reported once.
    /// </summary>
    public bool userEarnedReward;

    /// <summary>
    /// SandboxAdSdk implements this interface too, so the adapter must rely only on what the
    /// interface offers.
    /// </summary>
    private IAdNetworkSdk Sdk => GameServices.Of(gameObject.world).adNetwork;

    private static AdManager Manager => AdManager.Instance;

    public override void InitializeAdNetwork()
    {
        settings = Resources.Load<GoogleMobileAdsSettings>("AdNetworkSettings/GoogleMobileAdsSettings") ?? new GoogleMobileAdsSettings();
        var sdk = Sdk;
        // Test devices and volume are set before Initialize, and so before the first load that its
        // completion starts.
        sdk.SetTestDeviceIds(settings.testDeviceIds);
        var profile = ProfileManager.Instance;
        // Adverts are muted only if sound and music are both off; with either one on, the volume
        // is left alone. The preferences are read only here, so a later change does not reach the
        // SDK through this class.
        if (!profile.IsSoundEnabled && !profile.IsMusicEnabled)
        {
            sdk.SetAppVolume(0f);
        }

        // Taken before the callback, which may run on another thread and so need not read
        // gameObject there.
        var world = gameObject.world;
        sdk.Initialize(() =>
        {
            Log("Initialization complete.");

            // The SDK may finish on its own thread; requests are made on the main one.
            world.Post(StartLoadingAds);
        });
    }

    public void StartLoadingAds()
    {
        // The posted call can arrive after this component was destroyed; without the check it
        // would create a banner and start loads for a dead adapter.
        if (isDestroyed)
        {
            return;
        }

        RequestBannerAds();
        RequestInterstitial();
        RequestRewarded();
    }

    /// <summary>
    /// Built afresh for each request, so a change of consent counts from the next load. "npa" is
    /// "0" if consent was given and "1" otherwise.
    /// </summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest()
            .AddExtra("npa", Manager.consentAllowed ? "0" : "1")
            .AddKeyword("game")
            .AddExtra("color_bg", settings?.bannerBGColor ?? "");

    public static AdPosition ToAdPosition(BannerAdPosition position) => position switch
    {
        BannerAdPosition.TOP_RIGHT => AdPosition.TopRight,
        BannerAdPosition.TOP_CENTER => AdPosition.Top,
        BannerAdPosition.TOP_LEFT => AdPosition.TopLeft,
        BannerAdPosition.CENTER => AdPosition.Center,
        BannerAdPosition.BOTTOM_RIGHT => AdPosition.BottomRight,
        BannerAdPosition.BOTTOM_CENTER => AdPosition.Bottom,
        BannerAdPosition.BOTTOM_LEFT => AdPosition.BottomLeft,
        _ => AdPosition.Bottom,
    };

    // ---- banner ----

    public void RequestBannerAds()
    {
        // Removes the previous view, so that repeated requests do not stack banners.
        bannerView?.Destroy();
        var s = settings ?? new GoogleMobileAdsSettings();
        var banner = Sdk.CreateBanner(s.bannerId_android, ToAdPosition(s.bannerAdPosition));
        bannerView = banner;
        banner.OnBannerAdLoaded += () =>
        {
            Log("Banner ad loaded.");
            Manager.OnBannerLoaded();
        };

        // A banner that failed is not asked for again in this run.
        banner.OnBannerAdLoadFailed += error => Log("Banner ad failed to load with error: " + error);
        banner.OnAdFullScreenContentOpened += () => Log("Banner ad opening.");
        banner.OnAdFullScreenContentClosed += () => Log("Banner ad closed.");
        banner.OnAdPaid += (currency, value) => LogPaid("Banner ad received a paid event.", currency, value);
        adRequest = CreateAdRequest();
        banner.LoadAd(adRequest);
        // Hide must precede the conditional Show, or the banner would end up hidden. For an
        // ad-free player, or with showBannerOnLoad off, it loads but stays hidden.
        banner.Hide();
        if (AdManager.Instance.adSettings is { showBannerOnLoad: true } && !ProfileManager.Instance.IsAppAdFree())
        {
            banner.Show();
        }
    }

    public override void ShowBanner()
    {
        if (bannerView is not null && !ProfileManager.Instance.IsAppAdFree())
        {
            bannerView.Show();
        }
    }

    public override void HideBanner() => bannerView?.Hide();

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        // Clearing the field as well makes IsInterstitialAvailable false until the new load has
        // delivered.
        interstitial?.Destroy();
        interstitial = null;
        adRequest = CreateAdRequest();
        Sdk.LoadInterstitial(settings?.interstitialId_android ?? "", adRequest, (ad, error) =>
        {
            if (!Loaded("Interstitial", ad, error, Manager.OnInterstitialLoadFailed))
            {
                return;
            }

            Manager.OnInterstitialLoaded();
            interstitial = ad;
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log("Interstitial ad opening.");
                Manager.OnInterstitialShown();
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log("Interstitial ad closed.");
                // Requesting first drops the used advert, so listeners of the closed event do not
                // find it still stored.
                RequestInterstitial();
                Manager.OnInterstitialClosed();
            };
            LogEvents("Interstitial", ad);
        });
    }

    public override bool IsInterstitialAvailable() => interstitial is not null && interstitial.CanShowAd();

    public override void ShowInterstitial()
    {
        if (!IsInterstitialAvailable())
        {
            return;
        }

        // The availability check above guarantees a non-null advert. The launch is logged only
        // past that check, whereas AdManager logs its try event even if nothing is loaded.
        interstitial!.Show();
        LogLaunch(GameAnalytics.TYPE_INTERSTITIAL_CODE);
    }

    // ---- rewarded ----

    public void RequestRewarded()
    {
        Log("Requesting Rewarded ad.");
        rewardedAd?.Destroy();
        rewardedAd = null;
        adRequest = CreateAdRequest();
        Sdk.LoadRewarded(settings?.rewardedId_android ?? "", adRequest, (ad, error) =>
        {
            if (!Loaded("Rewarded", ad, error, Manager.OnRewardedLoadFailed))
            {
                return;
            }

            Manager.OnRewardedLoaded();
            rewardedAd = ad;
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log("Rewarded ad opening.");
                // Drops a grant left over from an earlier video, so that it cannot be paid for
                // this one.
                userEarnedReward = false;
                Manager.OnRewardedShown();
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log("Rewarded ad closed. UserEearnedReward = " + userEarnedReward);
                // This replaces the advert but leaves userEarnedReward alone, so a reward still
                // waiting for the app's return survives the close.
                RequestRewarded();
                Manager.OnRewardedClosed();
            };
            LogEvents("Rewarded", ad);
        });
    }

    public override bool IsRewardedAvailable() => rewardedAd is not null && rewardedAd.CanShowAd();

    public override void ShowRewarded()
    {
        if (!IsRewardedAvailable())
        {
            return;
        }

        LogLaunch(GameAnalytics.TYPE_REWARD_CODE);
        // The amount is only logged; listeners decide what to grant from the tag AdManager passes
        // on.
        rewardedAd!.Show(amount =>
        {
            Log("Rewarded ad granted a reward: " + amount.ToString(CultureInfo.InvariantCulture));
            userEarnedReward = true;
        });
    }

    // The full-screen advert has been dismissed and the game is in front again.
    protected override void OnApplicationPause(bool paused)
    {
        // Example: the grant sets the flag, the next resume clears it and reports the reward, and
        // a further resume does nothing. The flag is cleared before the call, so a listener that
        // causes another resume cannot be paid twice.
        if (!paused && userEarnedReward)
        {
            userEarnedReward = false;
            Manager.OnRewardedAdRewarded();
        }
    }

    // A load's answer: an error, or no advert, is logged and reported as a failed load; an advert is logged as loaded.
    private static bool Loaded(string kind, [NotNullWhen(true)] IFullScreenAd? ad, string? error, Action<string> reportFailure)
    {
        // An error counts as failure even if an advert came with it. Returning true guarantees a
        // non-null advert, which the callers use without a check of their own.
        if (error is not null)
        {
            Log(kind + " ad failed to load with error: " + error);
            reportFailure(error);
            return false;
        }

        if (ad is null)
        {
            Log(kind + " ad failed to load.");
            // There is no error text in this case, so listeners receive an empty reason.
            reportFailure("");
            return false;
        }

        Log(kind + " ad loaded.");
        return true;
    }

    // What an advert of either kind reports that is only logged.
    private static void LogEvents(string kind, IFullScreenAd ad)
    {
        ad.OnAdImpressionRecorded += () => Log(kind + " ad recorded an impression.");
        ad.OnAdClicked += () => Log(kind + " ad recorded a click.");
        ad.OnAdFullScreenContentFailed += e => Log(kind + " ad failed to show with error: " + e);
        ad.OnAdPaid += (currency, value) => LogPaid(kind + " ad received a paid event.", currency, value);
    }

    private static void LogLaunch(string type) =>
        GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_LAUNCH_AD_EVENT, new Dictionary<string, object>
        {
            [GameAnalytics.ITEM_NAME_KEY] = type,
            [GameAnalytics.MODE_KEY] = AdManager.CurrentGameMode(),
        });

    private static void LogPaid(string what, string currency, long value) =>
        Log(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, currency, value));

    private static void Log(string line) => Debug.Log(Tag + line);
}
