using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Services;

/// <summary>
/// The whole scene with the sandbox advert network and the sandbox store, the consent already answered
/// (so adverts start at once) and both analytics services recorded in memory.
/// </summary>
internal sealed class ServicesFixture
{
    public ServicesFixture(Action<AdSettings>? adjust = null, IPurchaseLedger? ledger = null, IKeyValueStore? store = null,
        bool failLoads = false, IUrlOpener? urlOpener = null, ITextMeasurer? textMeasurer = null, IDevice? device = null)
    {
        h = new GameHarness(new HarnessOptions { store = store, urlOpener = urlOpener, textMeasurer = textMeasurer, device = device });
        services = GameServices.Of(h.world);
        ads = new SandboxAdSdk(h.world, new SandboxAdsSettings(), failLoads);
        services.adNetwork = ads;
        this.ledger = ledger ?? new MemoryPurchaseLedger();
        shop = new SandboxStoreService(h.world, this.ledger, h.resources.Load<SandboxStoreSettings>("SandboxStoreSettings"));
        services.store = shop;
        h.store.SetInt(StoredKeys.ConsentVerified, 1);
        h.store.SetInt(StoredKeys.ConsentAllowed, 1);
        GameScene.Build(h.world);

        // Settings as authored, adjusted per test, in place before the manager starts.
        var settings = h.resources.Load<AdSettings>("AdSettings")!;
        adSettings = new AdSettings
        {
            enableConsent = settings.enableConsent,
            consentSelection = settings.consentSelection,
            selectedAdNetwork = AdNetworkSelection.GoogleMobileAds,
            delayBetweenIngerstitials = settings.delayBetweenIngerstitials,
        };
        adjust?.Invoke(adSettings);
        AdManager.Instance.adSettings = adSettings;
        h.Frame();
    }

    public GameHarness h { get; }

    public GameServices services { get; }

    public SandboxAdSdk ads { get; }

    public SandboxStoreService shop { get; }

    public IPurchaseLedger ledger { get; }

    public AdSettings adSettings { get; }

    public AnalyticsRecorder analytics => services.analyticsRecorder;

    public AdManager adManager => AdManager.Instance;

    public UIController ui => UIController.Instance;

    /// <summary>Lets the network start and every advert load.</summary>
    public void LoadAds() => h.Advance(0.1f + ads.settings.initializeDelaySeconds + ads.settings.loadDelaySeconds + 0.2f);

    /// <summary>The events the first service received with this name, as text maps (null for an event logged alone).</summary>
    public List<IReadOnlyDictionary<string, object>?> First(string name) =>
        [.. analytics.Events(AnalyticsRecorder.First, name).Select(r => r.parameters)];

    public List<IReadOnlyDictionary<string, object>?> Second(string name) =>
        [.. analytics.Events(AnalyticsRecorder.Second, name).Select(r => r.parameters)];

    /// <summary>Clicks a button under an object found anywhere in the scene.</summary>
    public void Click(GameObject root, string path)
    {
        var go = root.Find(path) ?? throw new InvalidOperationException($"No \"{path}\" under {root.name}.");
        var hit = h.world.eventSystem.Raycast(GameHarness.CenterOf(go));
        Assert.True(h.ClickButton(go.GetComponent<Button>()!), $"\"{path}\" could not be clicked; the pointer hits {Path(hit)}.");
    }

    private static string Path(GameObject? go)
    {
        var parts = new List<string>();
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            parts.Insert(0, t.gameObject.name);
        }

        return parts.Count == 0 ? "nothing" : string.Join('/', parts);
    }

    /// <summary>Starts a round of the mode straight away, as the command line does.</summary>
    public void StartRound(GameMode mode)
    {
        GamePlayScreen.StartRound(mode);
        h.Advance(1f);
    }
}
