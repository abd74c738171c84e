using System.Collections;
using System.Text.Json;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The advert facade the game calls. It reads the advert settings, settles the player's consent, then
/// creates the adapter of the configured network, paces interstitials and turns the adapter's
/// callbacks into class-wide events.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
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

    public static event Action? OnSdkInitialisedEvent
    {
        add => AdEvents.Current.sdkInitialised += value;
        remove => AdEvents.Current.sdkInitialised -= value;
    }

    public static event Action? OnBannerLoadedEvent
    {
        add => AdEvents.Current.bannerLoaded += value;
        remove => AdEvents.Current.bannerLoaded -= value;
    }

    public static event Action<string>? OnBannerLoadFailedEvent
    {
        add => AdEvents.Current.bannerLoadFailed += value;
        remove => AdEvents.Current.bannerLoadFailed -= value;
    }

    public static event Action? OnInterstitialLoadedEvent
    {
        add => AdEvents.Current.interstitialLoaded += value;
        remove => AdEvents.Current.interstitialLoaded -= value;
    }

    public static event Action<string>? OnInterstitialLoadFailedEvent
    {
        add => AdEvents.Current.interstitialLoadFailed += value;
        remove => AdEvents.Current.interstitialLoadFailed -= value;
    }

    public static event Action? OnInterstitialShownEvent
    {
        add => AdEvents.Current.interstitialShown += value;
        remove => AdEvents.Current.interstitialShown -= value;
    }

    public static event Action? OnInterstitialClosedEvent
    {
        add => AdEvents.Current.interstitialClosed += value;
        remove => AdEvents.Current.interstitialClosed -= value;
    }

    public static event Action? OnRewardedLoadedEvent
    {
        add => AdEvents.Current.rewardedLoaded += value;
        remove => AdEvents.Current.rewardedLoaded -= value;
    }

    public static event Action<string>? OnRewardedLoadFailedEvent
    {
        add => AdEvents.Current.rewardedLoadFailed += value;
        remove => AdEvents.Current.rewardedLoadFailed -= value;
    }

    public static event Action? OnRewardedShownEvent
    {
        add => AdEvents.Current.rewardedShown += value;
        remove => AdEvents.Current.rewardedShown -= value;
    }

    public static event Action? OnRewardedClosedEvent
    {
        add => AdEvents.Current.rewardedClosed += value;
        remove => AdEvents.Current.rewardedClosed -= value;
    }

    public static event Action<string>? OnRewardedAdRewardedEvent
    {
        add => AdEvents.Current.rewardedAdRewarded += value;
        remove => AdEvents.Current.rewardedAdRewarded -= value;
    }

    public static event Action<bool, bool>? OnConsentVerifiedEvent
    {
        add => AdEvents.Current.consentVerified += value;
        remove => AdEvents.Current.consentVerified -= value;
    }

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

    // ---- adapter callbacks ----

    public void OnBannerLoaded() => Events.bannerLoaded?.Invoke();

    public void OnBannerLoadFailed(string reason) => Events.bannerLoadFailed?.Invoke(reason);

    public void OnInterstitialLoaded() => Events.interstitialLoaded?.Invoke();

    public void OnInterstitialLoadFailed(string reason) => Events.interstitialLoadFailed?.Invoke(reason);

    public void OnInterstitialShown() => Events.interstitialShown?.Invoke();

    public void OnInterstitialClosed()
    {
        lastInterstitialShownTime = Time.time;
        Events.interstitialClosed?.Invoke();
    }

    public void OnRewardedLoaded() => Events.rewardedLoaded?.Invoke();

    public void OnRewardedLoadFailed(string reason) => Events.rewardedLoadFailed?.Invoke(reason);

    public void OnRewardedShown() => Events.rewardedShown?.Invoke();

    public void OnRewardedClosed() => Events.rewardedClosed?.Invoke();

    /// <summary>Called by the network when the player earned the reward of the video being shown.</summary>
    public void OnRewardedAdRewarded() => Events.rewardedAdRewarded?.Invoke(rewardedVideoTag);

    // ---- consent and region ----

    public void VerifyConsent()
    {
        if (PlayerPrefs.HasKey(StoredKeys.ConsentVerified))
        {
            consentVerified = true;
            consentAllowed = PlayerPrefs.GetInt(StoredKeys.ConsentAllowed, 0) != 0;
            OnConsentVerificationCompleted();
        }
        else if (!consentCheckAttempted)
        {
            GetUserConsent();
        }
    }

    public void GetUserConsent()
    {
        var settings = adSettings ?? new AdSettings();
        if (!settings.enableConsent)
        {
            StoreAnswer(false);
            OnConsentVerificationCompleted();
            return;
        }

        switch (settings.consentSelection)
        {
            case ConsentSelection.NotRequired:
                consentVerified = true;
                StoreAnswer(false);
                OnConsentVerificationCompleted();
                break;
            case ConsentSelection.RequiredAll:
                StartCoroutine(ExecuteShowConsentDialogAfterTime(1.0f));
                break;
            case ConsentSelection.ReqiuredOnlyInEEA:
                if (PlayerPrefs.HasKey(StoredKeys.UserLocationVerified))
                {
                    userLocation = (UserLocation)PlayerPrefs.GetInt(StoredKeys.UserLocation, 0);
                    if (userLocation == UserLocation.NotInEEA)
                    {
                        StoreAnswer(true);
                        OnConsentVerificationCompleted();
                    }
                    else
                    {
                        StartCoroutine(ExecuteShowConsentDialogAfterTime(1.0f));
                    }
                }
                else
                {
                    StartCoroutine(GetUserLocation());
                }

                break;
        }
    }

    public IEnumerator GetUserLocation()
    {
        consentCheckAttempted = true;

        // At start-up the connection is made once the first frame is on screen.
        yield return AfterFirstFrame.Shown(gameObject.world);
        var settings = adSettings ?? new AdSettings();
        var services = GameServices.Of(gameObject.world);

        // An address set for the run rules; without one a network that answers for itself (the sandbox)
        // is asked, and only a real network's endpoint is contacted.
        var ownReply = services.regionEndpoint is null ? services.adNetwork.OwnRegionReply : null;
        var baseAddress = services.regionEndpoint ?? settings.regionEndpoint;
        if (ownReply is null && (string.IsNullOrWhiteSpace(baseAddress) || GameServices.IsOff(baseAddress)))
        {
            // Nothing may be asked: as after a failed request, the adverts start non-personalised and nothing is stored.
            Debug.Log("Region check off: no region endpoint configured");
            OnConsentVerificationCompleted();
            yield break;
        }

        var world = gameObject.world;
        var done = false;
        Engine.Ports.HttpResult<string>? reply = null;
        var request = ownReply is not null
            ? Task.FromResult(Engine.Ports.HttpResult<string>.Success(ownReply, 200))
            : world.services.http.GetTextAsync(baseAddress.Trim().TrimEnd('/') + RegionPath,
                TimeSpan.FromSeconds(Math.Max(0.1f, settings.regionRequestTimeoutSeconds)), RegionReplyMaxBytes);

        static Engine.Ports.HttpResult<string> Read(Task<Engine.Ports.HttpResult<string>> t) =>
            t.IsCompletedSuccessfully ? t.Result : Engine.Ports.HttpResult<string>.Failure("request failed");

        if (request.IsCompleted)
        {
            reply = Read(request);
        }
        else
        {
            // The reply may come on any thread; the rest of the check runs on the main one.
            request.ContinueWith(t => (reply, done) = (Read(t), true), world.mainThread);
            yield return new WaitUntil(() => done);
        }

        if (reply is not { Ok: true, Body: { } body } || !TryReadRegion(body, out var inEea))
        {
            Debug.Log("Region check failed: " + (reply?.Error ?? "not a JSON object"));
            OnConsentVerificationCompleted();
            yield break;
        }

        PlayerPrefs.SetInt(StoredKeys.UserLocationVerified, 1);
        PlayerPrefs.SetInt(StoredKeys.UserLocation, inEea ? (int)UserLocation.InEEA : (int)UserLocation.NotInEEA);
        GetUserConsent();
    }

    // A body that is not a JSON object is treated like a failed request.
    private static bool TryReadRegion(string body, out bool inEea)
    {
        inEea = false;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (doc.RootElement.TryGetProperty("is_request_in_eea_or_unknown", out var member)
                && member.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                inEea = member.GetBoolean();
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public IEnumerator ExecuteShowConsentDialogAfterTime(float time)
    {
        yield return new WaitForSeconds(time);
        UIController.Instance.ShowConsentDialogue();
    }

    public void SetConsentStatus(bool allowed)
    {
        StoreAnswer(allowed);
        OnConsentVerificationCompleted();
    }

    public void OnConsentVerificationCompleted()
    {
        consentVerified = PlayerPrefs.HasKey(StoredKeys.ConsentVerified);
        consentAllowed = PlayerPrefs.GetInt(StoredKeys.ConsentAllowed, 0) != 0;
        Events.consentVerified?.Invoke(consentVerified, consentAllowed);
        if (AdsOn)
        {
            Initialise();
        }
    }

    private static void StoreAnswer(bool allowed)
    {
        PlayerPrefs.SetInt(StoredKeys.ConsentVerified, 1);
        PlayerPrefs.SetInt(StoredKeys.ConsentAllowed, allowed ? 1 : 0);
    }
}
