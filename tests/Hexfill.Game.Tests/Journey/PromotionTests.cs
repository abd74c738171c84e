using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.Tests.Journey;

public sealed class PromotionTests
{
    // The scene with the remote service answering the given JSON, its set-up done.
    private static JourneyScene Scene(string? remoteJson = null, int sessions = 0, int store = 0)
    {
        var http = new StubHttp { text = remoteJson };
        var settings = JourneyScene.Settings();
        settings.currentAndroidStore = store;
        var scene = new JourneyScene(http: http, settings: settings);
        var service = new RemoteConfigService(http, scene.h.log, remoteJson is null ? "" : "https://config.example/hexfill.json",
            TimeSpan.FromSeconds(1), 10_000);
        // Has to happen before the first frame, or the scene could begin its set-up with the
        // service it was built with.
        RemoteConfigService.SetDefaultInstance(scene.h.world, service);
        // The session count decides whether the dialog and the badge may show. The launch adds a
        // session of its own after 0.5 s of frames.
        scene.h.store.SetInt(StoredKeys.CurrentSessionCount, sessions);
        scene.h.Frame();
        // Frames have to run here because the set-up completes inside one. A set-up that never
        // finishes fails the test at the frame limit.
        scene.h.FramesUntil(() => scene.ui.isRemoteConfigReady, "the remote set-up");
        return scene;
    }

    /// <summary>
    /// A complete promotion, with the switch, a code and an address. The check below leaves out the
    /// code or the address in turn to show that both are needed.
    /// </summary>
    private const string Promoting =
        """{"OTHER_APP_ENABLE": true, "OTHER_APP_CODE": "NOVA", "OTHER_APP_URI": "com.maker.nova", "OTHER_APP_ISGAME": true}""";

    /// <summary>
    /// The reply mixes good and bad entries. The switch and the number 5 are taken over. A number
    /// for NEWS_CODE and a string for NEWS_ENABLE are dropped one by one, leaving "TESSARUX" and
    /// true. A key the reply leaves out keeps its default, here 1.
    /// </summary>
    [Fact]
    public void The_defaults_stand_until_a_fetch_replaces_them_and_a_wrong_type_is_ignored_alone()
    {
        var scene = Scene("""{"OTHER_APP_ENABLE": true, "OTHER_APP_NB_PRINT_MAX": 5, "NEWS_CODE": 7, "NEWS_ENABLE": "no", "UNKNOWN": 1}""");
        var config = RemoteConfigService.DefaultInstance;
        Assert.True(config.GetBool(Prefs.OTHER_APP_ENABLE_KEY));
        Assert.Equal(5, config.GetLong(Prefs.OTHER_APP_NB_PRINT_MAX_KEY));
        Assert.Equal("TESSARUX", config.GetString(Prefs.NEWS_CODE_KEY));
        Assert.True(config.GetBool(Prefs.NEWS_ENABLE_KEY));
        Assert.Equal(1, config.GetLong(Prefs.OTHER_APP_NB_VISITE_MIN_KEY));
        Assert.Equal(14, scene.ui.remoteConfigDefaults!.Count);
        Assert.Contains(scene.h.Log, l => l.StartsWith("Remote config ready", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_from_another_thread_completes_the_set_up_on_the_world_thread_in_a_frame()
    {
        var reply = new TaskCompletionSource<Engine.Ports.HttpResult<string>>();
        var http = new HeldHttp(reply.Task);
        var scene = new JourneyScene(http: http);
        RemoteConfigService.SetDefaultInstance(scene.h.world, new RemoteConfigService(http, scene.h.log, "https://config.example/hexfill.json",
            TimeSpan.FromSeconds(1), 10_000));
        // The reply is held until the request is really out, so it arrives while the set-up is
        // waiting for it.
        scene.h.FramesUntil(() => http.asked, "the request");
        // SetResult can run waiting continuations directly on the thread that calls it. This
        // separate thread would then do the set-up's remaining work, unless the work is handed
        // back to the world.
        var replier = new Thread(() => reply.SetResult(Engine.Ports.HttpResult<string>.Success(Promoting)));
        replier.Start();
        // After the join the reply is surely in, and no frame has run since. The next two asserts
        // rely on that: not ready yet, then ready after exactly one frame.
        replier.Join();

        Assert.False(scene.ui.isRemoteConfigReady);
        Assert.Equal(1, scene.h.FramesUntil(() => scene.ui.isRemoteConfigReady, "the remote set-up"));
        // The test's own thread steps the world, so its id is the one the log line must carry.
        Assert.Equal(Environment.CurrentManagedThreadId, scene.h.log.ThreadOf("Remote config ready"));
        Assert.True(RemoteConfigService.DefaultInstance.GetBool(Prefs.OTHER_APP_ENABLE_KEY));
    }

    // Answers the config request with a reply the test hands over when it likes.
    private sealed class HeldHttp(Task<Engine.Ports.HttpResult<string>> reply) : Engine.Ports.IHttpGet
    {
        /// <summary>
        /// Polled by the test between frames and set wherever the request is made; volatile makes
        /// the change visible across threads.
        /// </summary>
        public volatile bool asked;

        public Task<Engine.Ports.HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
        {
            asked = true;
            return reply;
        }

        public Task<Engine.Ports.HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default) =>
            Task.FromResult(Engine.Ports.HttpResult<byte[]>.Failure("offline"));
    }

    /// <summary>
    /// Broken text, an array and a bare string: the last two are valid JSON but hold no keys. Scene
    /// returns only when the set-up is ready, so each case also shows that a bad body does not
    /// block it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[true, 2]")]
    [InlineData("\"OTHER_APP_ENABLE\"")]
    public void A_body_that_is_no_json_object_keeps_every_default(string body)
    {
        Scene(body);
        var config = RemoteConfigService.DefaultInstance;
        Assert.False(config.GetBool(Prefs.OTHER_APP_ENABLE_KEY));
        Assert.Equal(2, config.GetLong(Prefs.OTHER_APP_NB_PRINT_MAX_KEY));
        Assert.Equal("TESSARUX", config.GetString(Prefs.NEWS_CODE_KEY));
    }

    /// <summary>
    /// Two sessions are enough for a complete promotion and one is too few. The retired list is
    /// searched as text, so "NOVAX" also blocks "NOVA". A print two hours ago blocks another today,
    /// a missing address or code blocks it too, and without a remote reply the promotion is off by
    /// default.
    /// </summary>
    [Theory]
    [InlineData(Promoting, "", 2, false, true)]
    [InlineData(Promoting, "", 1, false, false)]
    [InlineData(Promoting, "OLD,NOVAX", 2, false, false)]
    [InlineData(Promoting, "", 2, true, false)]
    [InlineData("""{"OTHER_APP_ENABLE": true, "OTHER_APP_CODE": "NOVA"}""", "", 2, false, false)]
    [InlineData("""{"OTHER_APP_ENABLE": true, "OTHER_APP_URI": "com.maker.nova"}""", "", 2, false, false)]
    [InlineData(null, "", 5, false, false)]
    public void The_other_app_check(string? remote, string retired, int sessions, bool shownToday, bool shows)
    {
        var scene = Scene(remote, sessions);
        scene.h.store.SetString(Prefs.PREF_OTHER_APP_CODES, retired);
        if (shownToday)
        {
            scene.h.store.SetString(Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE, Prefs.DateTimeText(scene.h.clock.UtcNow.AddHours(-2)));
        }

        scene.ui.CheckPrintOtherappDialog();
        scene.h.Advance(0.35f);
        // The dialog is delayed: it is still hidden 0.35 s after the check and must be up by 0.45
        // s.
        Assert.False(scene.Shown(scene.ui.newsScreen));
        scene.h.Advance(0.1f);
        Assert.Equal(shows, scene.Shown(scene.ui.newsScreen));
        // Only a dialog that really shows counts as a print; a refused check leaves the count at
        // zero.
        Assert.Equal(shows ? 1 : 0, scene.h.store.GetInt(Prefs.PREF_OTHER_APP_NB_PRINT));
        // The check logs its conditions whether or not the dialog shows, which tells why one
        // stayed away.
        Assert.Contains(scene.h.Log, l => l.StartsWith("code: ", StringComparison.Ordinal) && l.Contains("cond ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_promotion_shows_once_a_day_and_retires_at_the_print_maximum()
    {
        var scene = Scene(Promoting, sessions: 3);
        var news = scene.ui.newsScreen!;
        for (var day = 0; day < 3; day++)
        {
            scene.ui.CheckPrintOtherappDialog();
            // The second call on the same day must neither show the dialog again nor add to the
            // print count.
            scene.ui.CheckPrintOtherappDialog();
            scene.h.Advance(0.5f);
            // The default maximum is two prints, so days 0 and 1 show the dialog and day 2 does
            // not.
            Assert.Equal(day < 2, news.activeSelf);
            news.Deactivate();
            scene.h.Advance(0.4f);
            // Moving the calendar lifts the once-a-day limit, which leaves the print maximum as
            // the only thing that can stop day 2.
            scene.h.MoveClock(TimeSpan.FromDays(1));
        }

        Assert.Equal(2, scene.h.store.GetInt(Prefs.PREF_OTHER_APP_NB_PRINT));
        Assert.Equal("NOVA", scene.h.store.GetString(Prefs.PREF_OTHER_APP_CODES));
    }

    /// <summary>
    /// The default news is on, so one session is enough for the badge and none is too few. A code
    /// found in either stored list hides it, even inside a longer text such as "XTESSARUXX".
    /// Switching the news off remotely hides it as well.
    /// </summary>
    [Theory]
    [InlineData(null, "", "", 1, true)]
    [InlineData(null, "", "", 0, false)]
    [InlineData(null, "", "XTESSARUXX", 1, false)]
    [InlineData(null, "TESSARUX", "", 1, false)]
    [InlineData("""{"NEWS_ENABLE": false}""", "", "", 1, false)]
    [InlineData("""{"NEWS_CODE": ""}""", "", "", 1, false)]
    public void The_news_badge(string? remote, string newsCodes, string retired, int sessions, bool badge)
    {
        var scene = Scene(remote, sessions);
        scene.h.store.SetString(Prefs.PREF_NEWS_CODES, newsCodes);
        scene.h.store.SetString(Prefs.PREF_OTHER_APP_CODES, retired);
        var panel = scene.h.Get("OptionPanel").GetComponent<OptionPanel>()!;
        Assert.Equal(badge, panel.hasNewsToPrint());
        // hasNewsToPrint only answers the question, while this call applies the answer to the
        // badge object. The two must agree in every case.
        panel.checkHasNewsNotif();
        Assert.Equal(badge, panel.pastille!.activeSelf);
    }

    [Fact]
    public void Opening_the_news_retires_its_badge_for_good()
    {
        var scene = Scene(sessions: 1);
        var panel = scene.h.Get("OptionPanel").GetComponent<OptionPanel>()!;
        panel.checkHasNewsNotif();
        Assert.True(panel.pastille!.activeSelf);
        scene.h.Advance(0.4f);
        Assert.True(scene.h.ClickButton(panel.newsButton!.GetComponent<Button>()!));
        Assert.False(panel.pastille.activeSelf);
        Assert.True(scene.Shown(scene.ui.newsScreen));
        // Opening the news stores its code among the seen ones, and that is what keeps the badge
        // away from now on.
        Assert.Equal("TESSARUX", scene.h.store.GetString(Prefs.PREF_NEWS_CODES));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, scene.h.store.GetInt(Prefs.PREF_PRINT_AUTHORIZED_TODAY_OTHERAPP, -1));
        Assert.False(panel.hasNewsToPrint());
    }

    // The badge and the picture frame are shown over their screens without becoming screens themselves,
    // so the back key keeps acting on the home screen and the news screen under them.
    [Fact]
    public void Back_key_still_works_under_the_badge_and_the_picture_frame()
    {
        var scene = Scene(sessions: 1);
        var panel = scene.h.Get("OptionPanel").GetComponent<OptionPanel>()!;
        panel.checkHasNewsNotif();
        Assert.True(panel.pastille!.activeSelf);
        // The badge is visible, yet the home screen is alone on the stack. If the badge were
        // pushed as a screen, the back key would act on it instead.
        Assert.Equal([UIController.HomeScreenName], scene.ui.screenStack);

        scene.h.Advance(0.4f);
        scene.h.Escape();
        // Back on the home screen brings up the message screen, and the second press closes it
        // again.
        Assert.True(scene.Shown(scene.ui.commonMessageScreen));
        scene.h.Advance(0.4f);
        scene.h.Escape();
        scene.h.Advance(0.4f);
        Assert.False(scene.Shown(scene.ui.commonMessageScreen));
        Assert.Equal(UIController.HomeScreenName, scene.ui.Peek());

        Assert.True(scene.h.ClickButton(panel.newsButton!.GetComponent<Button>()!));
        var news = scene.ui.newsScreen!.GetComponent<NewsScreen>()!;
        scene.h.FramesUntil(() => news.imageParent!.activeSelf, "the news picture");
        // The picture frame is open by now, and the news screen must still be on top for the back
        // key to close it.
        Assert.Equal(UIController.NewsScreenName, scene.ui.Peek());
        scene.h.Advance(0.4f);
        scene.h.Escape();
        scene.h.Advance(0.4f);
        Assert.False(scene.Shown(scene.ui.newsScreen));
        // Leaving the news returns to the same stack as at the start, with nothing left behind by
        // the badge or the frame.
        Assert.Equal([UIController.HomeScreenName], scene.ui.screenStack);
    }

    /// <summary>
    /// A bare app id is turned into its store page, while a full web address is opened unchanged.
    /// The second reply also leaves out OTHER_APP_ISGAME, so these cases do not show which of the
    /// two differences picks the message and caption.
    /// </summary>
    [Theory]
    [InlineData(Promoting, "https://play.google.com/store/apps/details?id=com.maker.nova", "txtNewsContent2Play", "Play")]
    [InlineData("""{"OTHER_APP_ENABLE": true, "OTHER_APP_CODE": "WEB", "OTHER_APP_URI": "https://maker.example/web"}""",
        "https://maker.example/web", "txtNewsContent2Ok", "Open")]
    public void Play_on_the_other_app_dialog_opens_its_page_and_retires_its_code(string remote, string opened, string redirectTag, string caption)
    {
        var scene = Scene(remote, sessions: 3);
        scene.ui.CheckPrintOtherappDialog();
        // Covers the dialog's delay of about 0.4 s and leaves some time after it opens.
        scene.h.Advance(0.8f);
        var news = scene.ui.newsScreen!.GetComponent<NewsScreen>()!;
        // Compared through the text table, so a change of wording does not break the test; the
        // caption below is compared literally.
        Assert.Equal(Texts.Get(redirectTag), news.redirectMessage!.text);
        Assert.Equal(caption, news.buttonOk!.text);

        // Offline: the picture frame still opens, empty.
        scene.h.FramesUntil(() => news.imageParent!.activeSelf, "the news picture");
        Assert.Null(news.image!.texture);

        Assert.True(scene.h.ClickButton(scene.ui.newsScreen!.Find("Panel/BtnPlay")!.GetComponent<Button>()!));
        Assert.Equal([opened], scene.urls.opened);
        // The stored value is searched rather than compared whole, since it can hold several
        // codes.
        Assert.Contains(news.appCode, scene.h.store.GetString(Prefs.PREF_OTHER_APP_CODES), StringComparison.Ordinal);
    }

    [Fact]
    public void A_downloaded_picture_fills_the_frame()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 1, 0x40, 0, 0, 0, 0xF0, 8, 6, 0, 0, 0];
        var http = new StubHttp { bytes = png };
        var scene = new JourneyScene(http: http);
        scene.h.store.SetInt(StoredKeys.CurrentSessionCount, 1);
        // One frame is enough to fill remoteConfigDefaults, which is copied next.
        scene.h.Frame();

        // The shipped settings name no picture; a configured one is fetched.
        var defaults = scene.ui.remoteConfigDefaults!.ToDictionary(p => p.Key, p => p.Value);
        defaults[Prefs.NEWS_IMAGE_URL_KEY] = "http://127.0.0.1:9/promo.png";
        RemoteConfigService.DefaultInstance.SetDefaultsAsync(defaults);
        scene.ui.newsScreen!.Activate(true);
        var news = scene.ui.newsScreen!.GetComponent<NewsScreen>()!;
        // The frame opens only once the picture request has ended, so the texture can be read
        // right after this wait.
        scene.h.FramesUntil(() => news.imageParent!.activeSelf, "the news picture");
        var texture = news.image!.texture!;
        Assert.Equal((320, 240), (texture.width, texture.height));
        // Exactly one entry: the configured address is asked for once and not again while the
        // screen is open.
        Assert.Equal(["http://127.0.0.1:9/promo.png"], http.requested);
    }
}
