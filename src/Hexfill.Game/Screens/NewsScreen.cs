/*
 * Shows one promotion at a time, filled from remote parameters, with a picture fetched over HTTP.
 * Start reads UIController's isOtherAppShowing to choose between the news keys and the other-app
 * keys, so that flag must be set before the screen is first activated. It fills the texts at once,
 * while DownloadImage works in the background and hands its result to OnImageDownloaded on the
 * main thread. The values read in Start stay in the fields and are used again when Play is
 * pressed, for the analytics event and the address to open. Build assembles the hidden screen and
 * wires its buttons to the handlers.
 */
using System.Numerics;
using Hexfill.Engine.Ports;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.Screens;

/// <summary>
/// Promotes an app of the maker: the news opened from the home screen, or the other-app dialog. Its content
/// is read from the remote parameters the first time it is shown and kept for the rest of the run.
/// </summary>
public sealed class NewsScreen : MonoBehaviour
{
    /// <summary>
    /// Passed to the HTTP service as the time limit, so a slow server delays only the picture; the
    /// texts are already in place by then.
    /// </summary>
    public const float ImageTimeoutSeconds = 5f;
    /// <summary>
    /// 2,097,152 bytes, passed to the HTTP service as the upper limit for the picture's body.
    /// </summary>
    public const long ImageMaxBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The view references are filled by Build and may be null; the code that uses them checks
    /// first, so a missing one costs only its own piece of content.
    /// </summary>
    public RawImage? image;
    public GameObject? imageParent;
    public Text? redirectMessage;
    public Text? messageScreen;
    public Text? buttonOk;

    /// <summary>
    /// These five are overwritten by Start; the empty defaults only hold until then.
    /// </summary>
    public string appCode = "";
    public string appUri = "";
    public bool isGame;
    public string imageUrl = "";
    public string message = "";

    /// <summary>
    /// Reads five parameters from one of two key sets, starts the download and then sets the texts.
    /// The download is not awaited, so the texts never wait for the picture.
    /// </summary>
    protected override void Start()
    {
        var config = RemoteConfigService.DefaultInstance;
        var other = UIController.Instance.isOtherAppShowing;
        appCode = config.GetString(other ? Prefs.OTHER_APP_CODE_KEY : Prefs.NEWS_CODE_KEY);
        appUri = config.GetString(other ? Prefs.OTHER_APP_URI_KEY : Prefs.NEWS_URI_KEY);
        isGame = config.GetBool(other ? Prefs.OTHER_APP_ISGAME_KEY : Prefs.NEWS_ISGAME_KEY);
        imageUrl = config.GetString(other ? Prefs.OTHER_APP_IMAGE_URL_KEY : Prefs.NEWS_IMAGE_URL_KEY);
        message = config.GetString(other ? Prefs.OTHER_APP_MESSAGE_KEY : Prefs.NEWS_MESSAGE_KEY);
        Debug.Log(appCode);
        DownloadImage(imageUrl);
        // An empty remote message keeps the localized default that Build put in the label.
        if (message.Length > 0 && messageScreen is not null)
        {
            messageScreen.text = message;
        }

        if (redirectMessage is not null)
        {
            // The hint depends on the address, not on isGame: a value with lower-case "http"
            // anywhere in it gets txtNewsContent2Ok, and anything else, such as a bare app
            // identifier, gets txtNewsContent2Play.
            redirectMessage.text = Texts.Get(appUri.Contains("http", StringComparison.Ordinal) ? "txtNewsContent2Ok" : "txtNewsContent2Play");
        }

        if (buttonOk is not null)
        {
            // The caption follows isGame, the same flag that decides in OnPlayButtonPressed how
            // appUri is opened.
            buttonOk.text = Texts.Get(isGame ? "txtNewsPlay" : "txtNewsOk");
        }
    }

    /// <summary>Fetches the picture in the background; a failure leaves the frame empty, the screen still works.</summary>
    public void DownloadImage(string MediaUrl)
    {
        // No address, no request: the frame stays empty.
        if (string.IsNullOrWhiteSpace(MediaUrl))
        {
            // Activated with false, as in OnImageDownloaded, so the empty frame shows without
            // going on the screen stack.
            imageParent?.Activate(false);
            return;
        }

        // The task is discarded, so the continuation has to deal with every outcome. Result is
        // read only after success, since reading it on a failed task would throw; a cancelled task
        // has no Exception and gets the text "cancelled". Running on world.mainThread lets
        // OnImageDownloaded touch the scene.
        _ = world.services.http.GetBytesAsync(MediaUrl, TimeSpan.FromSeconds(ImageTimeoutSeconds), ImageMaxBytes)
            .ContinueWith(t => OnImageDownloaded(t.IsCompletedSuccessfully ? t.Result : HttpResult<byte[]>.Failure(
                t.Exception?.GetBaseException().Message ?? "cancelled")), world.mainThread);
    }

    private void OnImageDownloaded(HttpResult<byte[]> result)
    {
        // The answer can come seconds after the request, when this screen may already be
        // destroyed; nothing of it may be touched then.
        if (!IsAlive)
        {
            return;
        }

        if (!result.Ok || result.Body is null)
        {
            Debug.Log(result.Error ?? "image download failed");
        }
        else if (!ImageSize.TryRead(result.Body, out var width, out var height))
        {
            Debug.Log("news image is neither PNG nor JPEG");
        }
        else if (image is not null)
        {
            // The texture takes its size from the header TryRead parsed, so only data recognised
            // as PNG or JPEG with a positive width and height gets here.
            image.texture = new Texture2D("news", result.Body, width, height);
        }

        // The frame belongs to the news screen; on the stack it would hide the screen from the back key.
        imageParent?.Activate(false);
    }

    /// <summary>
    /// Records the promotion as followed, logs it, opens its target and closes the screen. A press
    /// the gate refuses does none of this.
    /// </summary>
    public void OnPlayButtonPressed()
    {
        if (!ButtonGate.Open())
        {
            return;
        }

        // Stored among the other-app codes even when the screen was opened as news; hasNewsToPrint
        // shows no badge for a code found there.
        Prefs.addPreferredOtherAppsCodes(appCode);
        Analytics.Instance.LogEvent(UIController.Instance.isOtherAppShowing ? Analytics.ANALYTICS_OTHERAPP_OK_EVENT : Analytics.ANALYTICS_NEWS_OK_EVENT,
            new Dictionary<string, object>
            {
                ["value"] = appUri,
                ["image"] = imageUrl,
                ["isgame"] = isGame,
            });
        UIFeedback.Instance.PlayButtonPressEffect();
        // For a game, appUri is turned into a store page address first; otherwise it is opened
        // exactly as configured.
        Application.OpenURL(isGame ? FiveStarsRedirectScreen.StorePageUrl(appUri) : appUri);
        gameObject.Deactivate();
    }

    public void OnCancelButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        gameObject.Deactivate();
    }

    public void OnPrivacyPolicyButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        PrivacyScreen.Open();
    }

    /// <summary>Opens the address 0.2 s later, after the button's feedback.</summary>
    public void NavigateToUrl(string url) => UIController.Instance.Invoke(() => Application.OpenURL(url), 0.2f);

    /// <summary>Builds "NewsScreen", hidden: the title, the picture frame, the texts, Play, Cancel and the privacy link.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.NewsScreenName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(940, 1320), Vector2.Zero).transform;
        var screen = go.AddComponent<NewsScreen>();
        var header = UiKit.Header(panel, new Vector2(940, 160), new Vector2(0, 580));
        UiKit.Picture("Icon", header.transform, "icons/news", new Vector2(84, 84), new Vector2(-250, 0), UiPalette.Accent);
        UiKit.TagLabel("Title", header.transform, "txtNewsTitle", "News", UiKit.HeadingSize, UiPalette.Title, new Vector2(440, 110), new Vector2(40, 0));

        var frame = UiKit.Node("ImageParent", panel, new Vector2(820, 460), new Vector2(0, 230));
        UiKit.Themed(UiKit.AddImage(frame, "ui/card", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        // 780 by 420 inside a frame of 820 by 460 leaves a border of 20 on each side.
        var picture = UiKit.Node("Image", frame.transform, new Vector2(780, 420), Vector2.Zero);
        screen.image = picture.AddComponent<RawImage>();
        screen.image.raycastTarget = false;
        screen.imageParent = frame;
        // Hidden until DownloadImage finds no address or OnImageDownloaded runs, so the frame does
        // not show while the request is pending.
        frame.SetActive(false);

        screen.messageScreen = UiKit.TagLabel("MessageScreen", panel, "txtNewsContent", "Discover our new game!", UiKit.BodySize, UiPalette.PanelText,
            new Vector2(820, 130), new Vector2(0, -70));
        // Starts empty because its text depends on appUri, which is known only in Start.
        screen.redirectMessage = UiKit.Label("RedirectMessage", panel, "", UiKit.SmallSize, UiPalette.TextDim, new Vector2(820, 90), new Vector2(0, -180));
        screen.redirectMessage.bestFit = true;

        var play = UiKit.TextButton("BtnPlay", panel, Texts.Get("txtNewsPlay", "Play"), UiPalette.ButtonPositive, new Vector2(560, 150),
            new Vector2(0, -330));
        // The caption is not bound to a tag with Localize, unlike Cancel's, because Start chooses
        // between txtNewsPlay and txtNewsOk.
        play.onClick += screen.OnPlayButtonPressed;
        // If the button has no child named "Text", buttonOk stays null and Start leaves the
        // caption alone.
        screen.buttonOk = play.transform.Find("Text")?.gameObject.GetComponent<Text>();
        UiKit.Localize(UiKit.TextButton("BtnCancel", panel, Texts.Get("txtClose", "Close"), UiPalette.ButtonSecondary, new Vector2(560, 120),
            new Vector2(0, -480)), "txtClose").onClick += screen.OnCancelButtonPressed;
        var privacy = UiKit.TagLabel("BtnPrivacyPolicy", panel, "txtPrivacyPolicy", "Privacy policy", UiKit.SmallSize, UiPalette.TextDim,
            new Vector2(400, 60), new Vector2(0, -590));
        // The link is a plain label, so it must accept raycasts before the Button added to it can
        // receive clicks.
        privacy.raycastTarget = true;
        privacy.gameObject.AddComponent<Button>().onClick += screen.OnPrivacyPolicyButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}
