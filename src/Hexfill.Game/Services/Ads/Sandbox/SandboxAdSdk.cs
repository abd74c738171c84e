using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>
/// An advert network drawn by the game itself, showing the game's own adverts: a banner strip, an
/// interstitial with a close button and a rewarded video with a countdown. It keeps the real SDK's
/// contract: loads report after a delay through the callbacks, each full-screen advert is single use,
/// and a full-screen advert sends the app to the background while it shows, as it does on a phone.
/// </summary>
public sealed class SandboxAdSdk : IAdNetworkSdk
{
    public const string RootName = "SandboxAds";
    public const string NoFillError = "No fill (sandbox adverts set to fail).";

    // Above every screen of the game.
    private const int SortingOrder = 1000;

    private readonly World world;
    private readonly List<AdRequest> requests = [];
    private int nextHouseAd;
    private GameObject? root;

    public SandboxAdSdk(World world, SandboxAdsSettings? settings = null, bool failLoads = false)
    {
        this.world = world;
        this.settings = settings ?? new SandboxAdsSettings();
        this.failLoads = failLoads;
    }

    public SandboxAdsSettings settings { get; }

    /// <summary>Every load fails when set (the desktop sets it from HEXFILL_SANDBOX_ADS=fail).</summary>
    public bool failLoads { get; set; }

    public float volume { get; private set; } = 1f;

    public IReadOnlyList<string> testDeviceIds { get; private set; } = [];

    /// <summary>The requests of every load, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    /// <summary>The full-screen advert being shown, if any.</summary>
    public SandboxFullScreenAd? showing { get; internal set; }

    internal World World => world;

    /// <summary>The region check is answered here, from the settings: the sandbox contacts no host.</summary>
    public string OwnRegionReply => settings.requestInEeaOrUnknown
        ? "{\"is_request_in_eea_or_unknown\":true}"
        : "{\"is_request_in_eea_or_unknown\":false}";

    public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) => testDeviceIds = [.. deviceIds];

    public void SetAppVolume(float volume) => this.volume = Math.Clamp(volume, 0f, 1f);

    public void Initialize(Action onInitialized) => world.After(settings.initializeDelaySeconds, onInitialized, realtime: true);

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new SandboxBanner(this, position, NextHouseAd());

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded)
    {
        requests.Add(request);
        AfterLoad(() => onLoaded(failLoads ? null : new SandboxFullScreenAd(this, rewarded: false, NextHouseAd()), failLoads ? NoFillError : null));
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded)
    {
        requests.Add(request);
        AfterLoad(() => onLoaded(failLoads ? null : new SandboxFullScreenAd(this, rewarded: true, NextHouseAd()), failLoads ? NoFillError : null));
    }

    internal void RecordRequest(AdRequest request) => requests.Add(request);

    internal void AfterLoad(Action report) => world.After(settings.loadDelaySeconds, report, realtime: true);

    /// <summary>The sandbox's own interface root, drawn and hit above the game's.</summary>
    internal RectTransform Root()
    {
        if (root is { isDestroyed: false })
        {
            return root.transform;
        }

        root = new GameObject(RootName, world);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasScaleHandler>();
        return root.transform;
    }

    /// <summary>Takes an advert's view off the screen for good; the advert keeps no reference to it.</summary>
    internal static void RemoveView(ref GameObject? view)
    {
        if (view is { isDestroyed: false })
        {
            Component.Destroy(view);
        }

        view = null;
    }

    private SandboxHouseAd NextHouseAd()
    {
        var ads = settings.houseAds;
        if (ads.Count == 0)
        {
            return new SandboxHouseAd { title = "Hexfill", message = "Clear the lines, beat your best score.", messageTag = "txtAdHexfill" };
        }

        var ad = ads[nextHouseAd % ads.Count];
        nextHouseAd++;
        return ad;
    }
}
