/*
 * Runs RemoteConfigService and the news screen's picture download through the real HttpGet against
 * a LoopbackServer in its default Routes behaviour. The configuration tests go through Fetch,
 * which sets the defaults before it fetches, and then check either the new values or, with
 * AssertDefaults, the old ones. The picture test builds a world around the same HTTP client and
 * steps it until the download has ended. xUnit creates the class anew for each case, so no case
 * sees another's server, routes or log.
 */
using System.Diagnostics;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Desktop.Tests.Journey;

/// <summary>The remote parameters and the news picture over the desktop's real HTTP client, against a local server.</summary>
public sealed class RemoteConfigHttpTests : IDisposable
{
    /// <summary>
    /// One default for each value type used here: bool, string and long. The type matters, since a
    /// fetched value of another type must not replace the default.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        [Prefs.OTHER_APP_ENABLE_KEY] = false,
        [Prefs.OTHER_APP_CODE_KEY] = "",
        [Prefs.OTHER_APP_NB_PRINT_MAX_KEY] = 2L,
        [Prefs.NEWS_CODE_KEY] = "TESSARUX",
    };

    private readonly LoopbackServer server = new();
    private readonly HttpGet http = new();
    private readonly RecordingLog log = new();

    /// <summary>
    /// The client goes first, so it is closed while its server still exists.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// An empty path gives the service an empty address instead of the server's root, which is how
    /// the test without an address is set up. The 4096 is the size limit that the oversized body in
    /// the theory below must run into.
    /// </summary>
    private async Task<(bool fetched, RemoteConfigService service)> Fetch(string path, double timeoutSeconds = 2)
    {
        var service = new RemoteConfigService(http, log, path.Length == 0 ? "" : server.baseAddress + path, TimeSpan.FromSeconds(timeoutSeconds), 4096);
        await service.SetDefaultsAsync(Defaults);
        return (await service.FetchAndActivateAsync(), service);
    }

    /// <summary>
    /// Leaves out the OTHER_APP_CODE default; the three values checked still cover each type.
    /// </summary>
    private static void AssertDefaults(RemoteConfigService service)
    {
        Assert.False(service.GetBool(Prefs.OTHER_APP_ENABLE_KEY));
        Assert.Equal(2, service.GetLong(Prefs.OTHER_APP_NB_PRINT_MAX_KEY));
        Assert.Equal("TESSARUX", service.GetString(Prefs.NEWS_CODE_KEY));
    }

    [Fact]
    public async Task Fetched_values_are_applied_and_a_wrong_type_keeps_its_default()
    {
        // The first three values have the type of their defaults and are applied. NEWS_CODE
        // arrives as a boolean where the default is a string, so it stays "TESSARUX" while the
        // fetch as a whole still succeeds.
        server.Route("/config.json", """{"OTHER_APP_ENABLE": true, "OTHER_APP_CODE": "NOVA", "OTHER_APP_NB_PRINT_MAX": 4, "NEWS_CODE": false}""");
        var (fetched, service) = await Fetch("/config.json");
        Assert.True(fetched);
        Assert.True(service.GetBool(Prefs.OTHER_APP_ENABLE_KEY));
        Assert.Equal("NOVA", service.GetString(Prefs.OTHER_APP_CODE_KEY));
        Assert.Equal(4, service.GetLong(Prefs.OTHER_APP_NB_PRINT_MAX_KEY));
        Assert.Equal("TESSARUX", service.GetString(Prefs.NEWS_CODE_KEY));
    }

    [Fact]
    public async Task A_slow_server_times_out_and_the_defaults_stay()
    {
        // The answer would switch the flag on if it were used, so the defaults check also catches
        // a late answer being applied.
        server.Route("/slow.json", """{"OTHER_APP_ENABLE": true}""", delayMs: 4000);
        var watch = Stopwatch.StartNew();
        var (fetched, service) = await Fetch("/slow.json", timeoutSeconds: 0.3);
        Assert.False(fetched);
        // The limit of 2.5 seconds lies between the 0.3 second timeout and the 4 second answer: a
        // slow machine still passes, but waiting for the server does not.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2.5), watch.Elapsed.ToString());
        AssertDefaults(service);
    }

    [Theory]
    [InlineData("/page.html", "<html>not json</html>", 200)]
    [InlineData("/list.json", "[1, 2, 3]", 200)]
    [InlineData("/gone.json", "{}", 404)]
    [InlineData("/huge.json", null, 200)]
    public async Task A_body_that_is_no_usable_json_object_keeps_the_defaults(string path, string? body, int status)
    {
        // A null body stands for the oversized case, built here because attribute arguments must
        // be constants. It is valid JSON of just over 8000 bytes, so only its size can make the
        // fetch fail.
        server.Route(path, body ?? "{\"NEWS_CODE\": \"" + new string('x', 8000) + "\"}", status);
        var (fetched, service) = await Fetch(path);
        Assert.False(fetched);
        AssertDefaults(service);
    }

    [Fact]
    public async Task No_address_asks_nothing()
    {
        var (fetched, service) = await Fetch("");
        Assert.False(fetched);
        // The false result alone could also come from a failed request; the count shows that none
        // reached the server.
        Assert.Equal(0, server.requestCount);
        AssertDefaults(service);
    }

    /// <summary>
    /// One byte over 2 MiB (2097153) must be refused, and 64 KiB must be kept.
    /// </summary>
    [Theory]
    [InlineData(2 * 1024 * 1024 + 1, false)]
    [InlineData(64 * 1024, true)]
    public void The_news_picture_is_capped_and_a_failure_leaves_the_frame_empty(int size, bool kept)
    {
        // Both sizes start with the same header and are zero after it, so the size is the only
        // difference between the two cases.
        var png = new byte[size];
        byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 2, 0, 0, 0, 1, 0];
        header.CopyTo(png, 0);
        server.Route("/promo.png", png);

        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new SystemClock(),
            random = new SeededRandom(3),
            log = log,
            resources = new FileResourceLoader(FileResourceLoader.LocateAssets(), log),
            http = http,
        });
        world.MakeCurrent();
        var canvas = new GameObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        var news = NewsScreen.Build(canvas.transform).GetComponent<NewsScreen>()!;
        news.DownloadImage(server.baseAddress + "/promo.png");

        var until = DateTime.UtcNow.AddSeconds(8);
        // The download finishes in real time but is taken up by the world's steps, so the loop
        // does both: it steps and then sleeps briefly. The frame becoming active marks the end for
        // success and failure alike, and the 8 seconds keep a hang from lasting.
        while (!news.imageParent!.activeSelf && DateTime.UtcNow < until)
        {
            world.Step(1f / 60f);
            Thread.Sleep(5);
        }

        Assert.True(news.imageParent.activeSelf);
        // After a refused download the frame is shown without a texture, so the texture and not
        // the frame tells the two outcomes apart.
        Assert.Equal(kept, news.image!.texture is not null);
        if (kept)
        {
            Assert.Equal((512, 256), (news.image.texture!.width, news.image.texture.height));
        }
        else
        {
            Assert.Contains(log.Lines, l => l.Contains("too large", StringComparison.Ordinal));
        }
    }
}
