/*
 * Drives the consent check of AdManager and checks what it stores, which region requests it sends,
 * whether it queues the consent screen and when the adverts may start. ConsentFixture fills the
 * store, chooses the network and the region addresses, then adds the manager and collects each
 * completion of the check as a (verified, allowed) pair. A test then runs frames and compares the
 * store, the popup stack, the paths RegionReplies recorded and those pairs. Everything the check
 * reads has to be in place before the first frame runs.
 */
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Services;

public sealed class ConsentTests
{
    /// <summary>
    /// Status 0 marks a row that must send no request. The two false or null pairs differ: an HTTP
    /// error completes the check with (false, false) and stores nothing, while a queued screen
    /// leaves verified and allowed null because the check has not completed.
    /// </summary>
    public static TheoryData<string, ConsentSelection, bool, string, int, string, Outcome> Cases => new()
    {
        // stored keys "k=v,...", region reply status (negative: it comes from another thread) and body, then what the check ends with.
        { "stored answer", ConsentSelection.RequiredAll, true, "consentVerified=1,consentAllowed=1", 0, "", new(true, true, null, false, 0) },
        { "consent off", ConsentSelection.RequiredAll, false, "", 0, "", new(true, false, null, false, 0) },
        { "not required", ConsentSelection.NotRequired, true, "", 0, "", new(true, false, null, false, 0) },
        { "everybody", ConsentSelection.RequiredAll, true, "", 0, "", new(null, null, null, true, 0) },
        { "EEA reply true", ConsentSelection.ReqiuredOnlyInEEA, true, "", 200, """{"is_request_in_eea_or_unknown":true}""", new(null, null, 1, true, 1) },
        { "EEA reply late", ConsentSelection.ReqiuredOnlyInEEA, true, "", -200, """{"is_request_in_eea_or_unknown":true}""", new(null, null, 1, true, 1) },
        { "EEA reply false", ConsentSelection.ReqiuredOnlyInEEA, true, "", 200, """{"is_request_in_eea_or_unknown":false}""", new(true, true, 2, false, 1) },
        { "member missing", ConsentSelection.ReqiuredOnlyInEEA, true, "", 200, """{"other":1}""", new(true, true, 2, false, 1) },
        { "HTTP error", ConsentSelection.ReqiuredOnlyInEEA, true, "", 503, "{}", new(false, false, null, false, 1) },
        { "not an object", ConsentSelection.ReqiuredOnlyInEEA, true, "", 200, "[true]", new(false, false, null, false, 1) },
        { "stored region unknown", ConsentSelection.ReqiuredOnlyInEEA, true, "userLocationVerified=1,userLocation=0", 0, "", new(null, null, 0, true, 0) },
        { "stored region outside", ConsentSelection.ReqiuredOnlyInEEA, true, "userLocationVerified=1,userLocation=2", 0, "", new(true, true, 2, false, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Consent_check_settles_the_answer(string name, ConsentSelection selection, bool enableConsent, string stored, int status, string body,
        Outcome expected)
    {
        // A row with status 0 is served 500, so an unexpected request would fail instead of
        // passing for an answer. -200 becomes status 200 delivered from a pool thread.
        var server = new RegionReplies(status == 0 ? 500 : Math.Abs(status), body, fromAnotherThread: status < 0);
        var f = new ConsentFixture(selection, enableConsent, stored, "http://127.0.0.1:9", server);
        f.RunUntilSettled();

        // An answer is stored only when the check settled one; a queued screen or a failed request leaves none.
        Assert.Equal(expected.verified == true, f.store.HasKey(StoredKeys.ConsentVerified));
        // Reading with a default of -1 makes a missing key fail as well, since neither 1 nor 0
        // equals it.
        if (expected is { verified: true, allowed: { } allowed })
        {
            Assert.Equal(allowed ? 1 : 0, f.store.GetInt(StoredKeys.ConsentAllowed, -1));
        }

        // Rows that start with a stored region come through here too: the 0 or 2 they began with
        // must still be there afterwards.
        if (expected.location is { } location)
        {
            Assert.Equal(location, f.store.GetInt(StoredKeys.UserLocation, -1));
        }
        else
        {
            Assert.False(f.store.HasKey(StoredKeys.UserLocationVerified), name);
        }

        Assert.Equal(expected.screenQueued, UIController.HasInstance && UIController.Instance.orderedPopupStack.Contains(UIController.ConsentSettingName));
        Assert.Equal(expected.requests, server.Paths.Count);
        // This passes on an empty list, so the count above is what proves that no request was
        // sent.
        Assert.All(server.Paths, p => Assert.Equal("/getconfig/pubvendors", p));

        // The adverts start once the check completes, and only then; a queued screen holds them back.
        Assert.Equal(!expected.screenQueued, f.manager.hasInitialised);
        if (expected.screenQueued)
        {
            Assert.Empty(f.events);
        }
        else
        {
            // Exactly one completion is expected. For the HTTP error row it is (false, false), and
            // the adverts still start.
            Assert.Equal([(expected.verified ?? false, expected.allowed ?? false)], f.events);
        }
    }

    [Fact]
    public void Consent_screen_waits_a_second_and_the_answer_governs_the_requests()
    {
        // RequiredAll asks for no region, so the 500 reply is not used here.
        var f = new ConsentFixture(ConsentSelection.RequiredAll, true, "", "http://127.0.0.1:9", new RegionReplies(500, ""));
        // The screen is due after one second: 0.9 s is still short of it, and the next 0.2 s
        // brings the total to 1.1 s.
        f.h.Advance(0.9f);
        Assert.DoesNotContain(UIController.ConsentSettingName, UIController.Instance.orderedPopupStack);
        f.h.Advance(0.2f);
        Assert.Contains(UIController.ConsentSettingName, UIController.Instance.orderedPopupStack);
        Assert.Empty(f.ads.Requests);

        // Stands in for the player refusing on the screen. It completes the check, and the 1.5 s
        // that follow let the network start and send its first requests, which carry npa "1" for a
        // refusal.
        f.manager.SetConsentStatus(false);
        f.h.Advance(1.5f);
        Assert.Equal(0, f.store.GetInt(StoredKeys.ConsentAllowed, -1));
        Assert.Equal([(true, false)], f.events);
        Assert.NotEmpty(f.ads.Requests);
        Assert.All(f.ads.Requests, r => Assert.Equal("1", r.extras["npa"]));

        // Changed later from the settings: the check completes again and new requests carry the new answer.
        var before = f.ads.Requests.Count;
        // The count taken just before is also the index of the first request made after the
        // change, so the last assertion looks at that request and not at an older one.
        f.manager.SetConsentStatus(true);
        ((GoogleMobileAdsManager)f.manager.adBehaviour!).RequestRewarded();
        Assert.Equal([(true, false), (true, true)], f.events);
        Assert.Equal("0", f.ads.Requests[before].extras["npa"]);
    }

    /// <summary>
    /// The address for the run is considered first, then the sandbox's own answer, then the
    /// authored endpoint. In the third row the sandbox would say outside (2), but the run address
    /// is asked instead and its reply stores 1. "off" in either case stops the check even where a
    /// sandbox answer or an endpoint exists.
    /// </summary>
    public static TheoryData<string, string?, bool, bool?, int, int?> RegionSources => new()
    {
        // name, the address set for the run ("server": the test's), whether the authored settings name the
        // server, the sandbox's own answer (null: a network without one), then requests and the stored region.
        // A region in the EEA queues the consent screen; no region at all goes on as a failed request does.
        { "sandbox answers in the EEA", null, true, true, 0, 1 },
        { "sandbox answers outside", null, true, false, 0, 2 },
        { "an address for the run rules", "server", false, false, 1, 1 },
        { "off", "off", true, true, 0, null },
        { "off for a real network", "OFF", true, null, 0, null },
        { "a real network asks its endpoint", null, true, null, 1, 1 },
        { "a real network without an endpoint", null, false, null, 0, null },
    };

    [Theory]
    [MemberData(nameof(RegionSources))]
    public void Region_check_contacts_only_what_was_configured(string name, string? runAddress, bool authored, bool? sandboxInEea, int requests,
        int? location)
    {
        const string address = "http://127.0.0.1:9";
        // The server only ever says "in the EEA", so a stored 2 can come only from the sandbox's
        // own answer.
        var server = new RegionReplies(200, """{"is_request_in_eea_or_unknown":true}""");
        var sandbox = sandboxInEea is { } inEea ? new SandboxAdsSettings { requestInEeaOrUnknown = inEea } : new SandboxAdsSettings();
        // The word "server" is swapped for the test address; null and "off" are passed on as they
        // are. A null sandbox answer selects the wrapped network.
        var f = new ConsentFixture(ConsentSelection.ReqiuredOnlyInEEA, true, "", runAddress == "server" ? address : runAddress, server, sandbox,
            realNetwork: sandboxInEea is null, authoredEndpoint: authored ? address : "");
        f.RunUntilSettled();

        Assert.Equal(requests, server.Paths.Count);
        // The region counts only when its verified key exists; otherwise the value compared is
        // null, which matches the rows that expect no region.
        Assert.Equal(location, f.store.HasKey(StoredKeys.UserLocationVerified) ? f.store.GetInt(StoredKeys.UserLocation, -1) : null);
        var queued = UIController.HasInstance && UIController.Instance.orderedPopupStack.Contains(UIController.ConsentSettingName);
        Assert.True(queued == (location == 1), name);
        // Without a region the check must end in a single (false, false). Region 1 has raised no
        // event yet, and region 2 ends in a different pair, so neither equals it.
        Assert.Equal(location is null, f.events.SequenceEqual([(false, false)]));
    }

    /// <summary>
    /// A null location means that no region may be stored. The allowed value is compared with the
    /// store only when verified is true, and with the event whenever no screen is queued.
    /// </summary>
    public sealed record Outcome(bool? verified, bool? allowed, int? location, bool screenQueued, int requests);

    private sealed class ConsentFixture
    {
        public ConsentFixture(ConsentSelection selection, bool enableConsent, string stored, string? endpoint, RegionReplies http,
            SandboxAdsSettings? sandbox = null, bool realNetwork = false, string authoredEndpoint = "")
        {
            h = new GameHarness(new HarnessOptions { http = http });
            // Removing empty entries matters for "", which would otherwise give one empty pair
            // with no value to parse. "userLocationVerified=1,userLocation=2" becomes two integer
            // keys.
            foreach (var pair in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                h.store.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }

            var services = GameServices.Of(h.world);
            // This is the address set for the run, where null means none was given. The authored
            // one goes into the settings below.
            services.regionEndpoint = endpoint;
            ads = new SandboxAdSdk(h.world, sandbox);
            // The wrapper passes its loads on to the same sandbox object, so ads.Requests records
            // them in both arrangements.
            services.adNetwork = realNetwork ? new NetworkWithoutOwnRegion(ads) : ads;
            manager = new GameObject("AdManager", h.world).AddComponent<AdManager>();
            // The settings are assigned after the component is added but before any frame has run,
            // so the manager starts with them.
            manager.adSettings = new AdSettings
            {
                enableConsent = enableConsent,
                consentSelection = selection,
                selectedAdNetwork = AdNetworkSelection.GoogleMobileAds,
                regionEndpoint = authoredEndpoint,
            };
            // Subscribed before the first frame so that the first completion is not missed.
            AdManager.OnConsentVerifiedEvent += (verified, allowed) => events.Add((verified, allowed));
        }

        public GameHarness h { get; }

        public AdManager manager { get; }

        public SandboxAdSdk ads { get; }

        public Engine.Ports.IKeyValueStore store => h.store;

        public List<(bool, bool)> events { get; } = [];

        /// <summary>
        /// Runs frames until the check has completed or queued its screen. Nothing here waits on a clock: a
        /// reply from another thread is waited for frame by frame, however long the machine takes to deliver it.
        /// </summary>
        public void RunUntilSettled()
        {
            // Covers the one-second delay of a screen that needs no region reply.
            h.Advance(1.1f);
            // Both endings have to be watched, because a queued screen raises no event until the
            // player answers.
            h.FramesUntil(() => events.Count > 0 || QueuedScreen(), "the region check never settled", 1_000_000);

            // A queued screen comes a second after the region is known.
            h.Advance(1.1f);
        }

        private static bool QueuedScreen() => UIController.HasInstance && UIController.Instance.orderedPopupStack.Contains(UIController.ConsentSettingName);
    }

    // A network that leaves the region check to its endpoint, as a real one does.
    private sealed class NetworkWithoutOwnRegion(SandboxAdSdk inner) : IAdNetworkSdk
    {
        public void SetTestDeviceIds(IReadOnlyList<string> deviceIds) => inner.SetTestDeviceIds(deviceIds);

        public void SetAppVolume(float volume) => inner.SetAppVolume(volume);

        public void Initialize(Action onInitialized) => inner.Initialize(onInitialized);

        public IBannerView CreateBanner(string adUnitId, AdPosition position) => inner.CreateBanner(adUnitId, position);

        public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, string?> onLoaded) =>
            inner.LoadInterstitial(adUnitId, request, onLoaded);

        public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded) =>
            inner.LoadRewarded(adUnitId, request, onLoaded);
    }
}
