using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The advert facade the game calls. It reads the advert settings, settles the player's consent, then
/// creates the adapter of the configured network, paces interstitials and turns the adapter's
/// callbacks into class-wide events.
/// </summary>
public sealed partial class AdManager : Singleton<AdManager>
{
    public const string RegionPath = "/getconfig/pubvendors";

    // Region replies are a few bytes; anything much larger is not the endpoint we asked.
    private const long RegionReplyMaxBytes = 64 * 1024;

    public bool hasInitialised;
    public AdNetworkSelection selectedAdNetwork;
    public AdHelper? adBehaviour;
    public Type? adComponentType;
    public string rewardedVideoTag = "";

    /// <summary>Loaded at start; a test may set it before the first frame.</summary>
    public AdSettings? adSettings;
    public float lastInterstitialShownTime;

    public bool consentVerified;
    public bool consentAllowed;
    public UserLocation userLocation;
    public bool consentCheckAttempted;

    private AdEvents Events => AdEvents.Of(gameObject.world);

    private bool AdsOn => adSettings is { adsEnabled: true };

    protected override void Start()
    {
        adSettings ??= Resources.Load<AdSettings>("AdSettings") ?? new AdSettings();
        VerifyConsent();
    }

    // ---- start-up ----

    public void Initialise()
    {
        if (hasInitialised)
        {
            return;
        }

        hasInitialised = true;
        selectedAdNetwork = adSettings?.selectedAdNetwork ?? AdNetworkSelection.EngineAds;
        AddRequiredComponent(selectedAdNetwork);
        Invoke(InitializeAdNetwork, 0.1f);
    }

    public void InitializeAdNetwork()
    {
        if (AdsOn)
        {
            adBehaviour?.InitializeAdNetwork();
        }
    }

    public void AddRequiredComponent(AdNetworkSelection network)
    {
        if (!AdsOn)
        {
            return;
        }

        adBehaviour = network switch
        {
            AdNetworkSelection.EngineAds => gameObject.AddComponent<EngineAdsManager>(),
            AdNetworkSelection.GoogleMobileAds => gameObject.AddComponent<GoogleMobileAdsManager>(),
            AdNetworkSelection.IronSource => gameObject.AddComponent<IronSourceAdManager>(),
            AdNetworkSelection.AppLovinMax => gameObject.AddComponent<AppLovinAdManager>(),
            AdNetworkSelection.Custom => gameObject.AddComponent<CustomAdManager>(),
            _ => null,
        };
        adComponentType = adBehaviour?.GetType();
    }

    // ---- the facade ----

    public void ShowBanner()
    {
        if (adSettings is { adsEnabled: true, bannerAdsEnabled: true } && !ProfileManager.Instance.IsAppAdFree())
        {
            adBehaviour?.ShowBanner();
        }
    }

    public void HideBanner()
    {
        if (adSettings is { adsEnabled: true, bannerAdsEnabled: true })
        {
            adBehaviour?.HideBanner();
        }
    }

    public bool IsInterstitialAvailable() =>
        adSettings is { adsEnabled: true, interstitialAdsEnabled: true } && adBehaviour is not null && adBehaviour.IsInterstitialAvailable();

    public void ShowInterstitial()
    {
        if (adSettings is null)
        {
            return;
        }

        // The first interstitial of a run is never held back.
        if (lastInterstitialShownTime > 0 && Time.time - lastInterstitialShownTime < adSettings.delayBetweenIngerstitials)
        {
            return;
        }

        if (!adSettings.adsEnabled || !adSettings.interstitialAdsEnabled)
        {
            return;
        }

        GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_TRY_LAUNCH_AD_EVENT, new Dictionary<string, object>
        {
            [GameAnalytics.ITEM_NAME_KEY] = GameAnalytics.AD_GAMEOVER_INTENT_CODE,
            [GameAnalytics.MODE_KEY] = CurrentGameMode(),
        });
        adBehaviour?.ShowInterstitial();
    }

    public bool IsRewardedAvailable() =>
        adSettings is { adsEnabled: true, rewardedAdsEnabled: true } && adBehaviour is not null && adBehaviour.IsRewardedAvailable();

    public void ShowRewardedWithTag(string tag)
    {
        rewardedVideoTag = tag;
        if (adSettings is { adsEnabled: true, rewardedAdsEnabled: true })
        {
            adBehaviour?.ShowRewarded();
        }
    }

    /// <summary>The mode of the round being played, for the advert events.</summary>
    public static GameMode CurrentGameMode() => GamePlayUI.HasInstance ? GamePlayUI.Instance.currentGameMode : GameMode.Classic;
}
