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

    public GoogleMobileAdsSettings? settings;
    public AdRequest? adRequest;
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public bool userEarnedReward;

    private IAdNetworkSdk Sdk => GameServices.Of(gameObject.world).adNetwork;

    private static AdManager Manager => AdManager.Instance;

    public override void InitializeAdNetwork()
    {
        settings = Resources.Load<GoogleMobileAdsSettings>("AdNetworkSettings/GoogleMobileAdsSettings") ?? new GoogleMobileAdsSettings();
        var sdk = Sdk;
        sdk.SetTestDeviceIds(settings.testDeviceIds);
        var profile = ProfileManager.Instance;
        if (!profile.IsSoundEnabled && !profile.IsMusicEnabled)
        {
            sdk.SetAppVolume(0f);
        }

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
        if (isDestroyed)
        {
            return;
        }

        RequestBannerAds();
        RequestInterstitial();
        RequestRewarded();
    }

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
        interstitial?.Destroy();
        interstitial = null;
        adRequest = CreateAdRequest();
        Sdk.LoadInterstitial(settings?.interstitialId_android ?? "", adRequest, (ad, error) =>
        {
            if (error is not null)
            {
                Log("Interstitial ad failed to load with error: " + error);
                Manager.OnInterstitialLoadFailed(error);
                return;
            }

            if (ad is null)
            {
                Log("Interstitial ad failed to load.");
                Manager.OnInterstitialLoadFailed("");
                return;
            }

            Log("Interstitial ad loaded.");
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
                RequestInterstitial();
                Manager.OnInterstitialClosed();
            };
            ad.OnAdImpressionRecorded += () => Log("Interstitial ad recorded an impression.");
            ad.OnAdClicked += () => Log("Interstitial ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e => Log("Interstitial ad failed to show with error: " + e);
            ad.OnAdPaid += (currency, value) => LogPaid("Interstitial ad received a paid event.", currency, value);
        });
    }

    public override bool IsInterstitialAvailable() => interstitial is not null && interstitial.CanShowAd();

    public override void ShowInterstitial()
    {
        if (!IsInterstitialAvailable())
        {
            return;
        }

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
            if (error is not null)
            {
                Log("Rewarded ad failed to load with error: " + error);
                Manager.OnRewardedLoadFailed(error);
                return;
            }

            if (ad is null)
            {
                Log("Rewarded ad failed to load.");
                Manager.OnRewardedLoadFailed("");
                return;
            }

            Log("Rewarded ad loaded.");
            Manager.OnRewardedLoaded();
            rewardedAd = ad;
            ad.OnAdFullScreenContentOpened += () =>
            {
                Log("Rewarded ad opening.");
                userEarnedReward = false;
                Manager.OnRewardedShown();
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log("Rewarded ad closed. UserEearnedReward = " + userEarnedReward);
                RequestRewarded();
                Manager.OnRewardedClosed();
            };
            ad.OnAdImpressionRecorded += () => Log("Rewarded ad recorded an impression.");
            ad.OnAdClicked += () => Log("Rewarded ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e => Log("Rewarded ad failed to show with error: " + e);
            ad.OnAdPaid += (currency, value) => LogPaid("Rewarded ad received a paid event.", currency, value);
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
        rewardedAd!.Show(amount =>
        {
            Log("Rewarded ad granted a reward: " + amount.ToString(CultureInfo.InvariantCulture));
            userEarnedReward = true;
        });
    }

    // The full-screen advert has been dismissed and the game is in front again.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && userEarnedReward)
        {
            userEarnedReward = false;
            Manager.OnRewardedAdRewarded();
        }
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
