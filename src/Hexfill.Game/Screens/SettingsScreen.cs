/*
 * Shows the settings panel and sends each press on to the screen, dialogue or address it stands
 * for. Build creates the switches and the entry rows, wires the rows to the handlers here and
 * keeps those that Start needs in public fields. Start later hides the optional rows from app
 * settings, stored consent and the screens present, and fills in the version line. The four
 * switches and the reduce-motion one are components of their own, which Build only supplies with
 * their button, image and sprites.
 */
using System.Collections;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The settings: the four switches, support, privacy policy, data settings, other games, reduce motion, rating and the
/// language, and the version. The optional entries are decided once, when the screen first starts in a run.
/// </summary>
public sealed class SettingsScreen : MonoBehaviour
{
    /// <summary>
    /// Build stores whole rows in these fields, not just the buttons inside them, so switching one
    /// off in Start takes its icon and text away too.
    /// </summary>
    public GameObject? dataSettingsOption;
    public GameObject? supportButton;
    public GameObject? otherGames;
    public GameObject? vibrationToggleButton;
    /// <summary>
    /// Filled by Build like its neighbours, but Start leaves it alone, so the language row is not
    /// one of the optional ones.
    /// </summary>
    public GameObject? selectLanguageButton;
    public GameObject? tutorialButton;
    public Text? txtVersion;

    protected override void Start()
    {
        var settings = ProfileManager.Instance.GetAppSettings();
        // A missing key reads as 0, so the data settings row stays hidden until a non-zero value
        // has been stored; a value stored after this first start does not bring the row back in
        // the same run.
        dataSettingsOption?.SetActive(PlayerPrefs.GetInt(StoredKeys.ConsentRequired, 0) != 0);
        supportButton?.SetActive(settings.enableSupportURL);

        // Without a page of the maker's own there is nothing to open.
        otherGames?.SetActive(!string.IsNullOrWhiteSpace(settings.otherGamesHost));
        vibrationToggleButton?.SetActive(settings.enableVibrations);
        // The tutorial row depends on the tutorial screen being registered with UIController by
        // the time this runs.
        tutorialButton?.SetActive(UIController.Instance.gameScreen_Tutorial is not null);
        if (txtVersion is not null)
        {
            // "Version 1.2 - Premium" in English; the line follows the language like every other text.
            UiKit.Localize(txtVersion, ProfileManager.Instance.IsAppAdFree() ? "txtVersionPremium" : "txtVersion", Application.version);
        }
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    public void OnSupportButtonPressed()
    {
        // The gate comes first in this and the similar handlers, so a refused press is neither
        // logged nor acted on.
        if (ButtonGate.Pass())
        {
            GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_SETTINGS_CLICK_CONTACT);
            SupportScreen.Open();
        }
    }

    public void OnPrivacyPolicyButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_SETTINGS_CLICK_PRIVACY_POLICY);
            PrivacyScreen.Open();
        }
    }

    public void OnDataSettingsButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_SETTINGS_CLICK_DATA_POLICY);
            UIController.Instance.ShowConsentDialogue();
        }
    }

    public void OnOtherGamesButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // The store number picks the address: 0 and 1 have one each. The otherGamesHost setting
        // plays no part here; it only decides in Start whether the row is shown.
        var url = ProfileManager.Instance.GetAppSettings().currentAndroidStore switch
        {
            0 => Prefs.URL_OTHER_GAMES,
            1 => Prefs.URL_OTHER_GAMES_AMAZON,
            _ => "",
        };
        GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_SETTINGS_CLICK_OTHER_GAMES, new Dictionary<string, object> { ["url"] = url });
        NavigateToUrl(url);
    }

    public void OnRatePressed()
    {
        if (ButtonGate.Pass())
        {
            GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_SETTINGS_CLICK_RATE);
            UIController.Instance.ShowRateDialogue();
        }
    }

    /// <summary>Plays the tutorial again from its first step; it comes back to the home screen.</summary>
    public void OnReplayTutorialButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            Pieces.Tutorial.GamePlayUI.Replay();
        }
    }

    public void OnSelectLanguageButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Settings close behind the language screen, so the two are not left stacked. The support,
        // privacy and rating handlers do not close this screen themselves.
        UIController.Instance.lanagueSelectionScreen?.Activate(true);
        gameObject.Deactivate();
    }

    /// <summary>
    /// The coroutine is started on UIController, not on this screen, so the wait does not depend on
    /// the settings object, which the player may close within the 0.2 s.
    /// </summary>
    public void NavigateToUrl(string url) => UIController.Instance.StartCoroutine(OpenUrlAfterDelay(url));

    /// <summary>Opens an address 0.2 s later, as is, with the platform's URL opener; a refusal is told to the player.</summary>
    public static IEnumerator OpenUrlAfterDelay(string url)
    {
        yield return new WaitForSeconds(0.2f);
        if (!Application.OpenURL(url))
        {
            // The address goes on a line of its own below the translated text, so the player can
            // still read it and use it elsewhere.
            UIController.Instance.ShowMessage(Texts.Get("txtOops", "Oops!"),
                Texts.Get("txtLinkNotOpened", "This address could not be opened:") + "\n" + url);
        }
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.SettingsName, canvas, overlay: true);
        var screen = go.AddComponent<SettingsScreen>();
        var panel = UiKit.Panel(go.transform, new Vector2(940f, 1560f), new Vector2(0f, -10f)).transform;

        // The header is as wide as the panel and flush with its top: centred at 695 and 170 high,
        // it reaches 780, half of the panel's 1560.
        var header = UiKit.Header(panel, new Vector2(940f, 170f), new Vector2(0f, 695f));
        UiKit.Picture("Icon", header.transform, "icons/settings", new Vector2(86f, 86f), new Vector2(-200f, 0f), UiPalette.Accent);
        UiKit.TagLabel("Title", header.transform, "txtSettings", "Settings", UiKit.TitleSize, UiPalette.Title, new Vector2(420f, 120f),
            new Vector2(50f, 0f));
        UiKit.RoundButton("BtnClose", header.transform, "icons/close", new Vector2(405f, 0f), 110f, UiPalette.ButtonSecondary).onClick +=
            screen.OnCloseButtonPressed;

        // The switches, in a row of four round buttons with their names below.
        var toggles = UiKit.Node("Toggles", panel, new Vector2(880f, 260f), new Vector2(0f, 470f));
        // Each switch type has its own field names, so the lambda does the assigning while Toggle
        // builds the common parts. Centres 220 apart leave 20 between the 200-wide holders.
        Toggle<SoundButton>(toggles.transform, "BtnSound", "sound", "txtSound", "Sound", -330f, (b, btn, img, on, off) =>
        {
            b.btnSound = btn;
            b.btnSoundImage = img;
            b.soundOnSprite = on;
            b.soundOffSprite = off;
        });
        Toggle<MusicButton>(toggles.transform, "BtnMusic", "music", "txtMusic", "Music", -110f, (b, btn, img, on, off) =>
        {
            b.btnMusic = btn;
            b.btnMusicImage = img;
            b.musicOnSprite = on;
            b.musicOffSprite = off;
        });
        // This is the one switch whose holder is kept, because Start hides it when vibrations are
        // not enabled in the app settings.
        screen.vibrationToggleButton = Toggle<VibrationButton>(toggles.transform, "BtnVibration", "vibration", "txtVibration", "Vibration", 110f,
            (b, btn, img, on, off) =>
            {
                b.btnVibration = btn;
                b.btnVibrationImage = img;
                b.VibrationOnSprite = on;
                b.VibrationOffSprite = off;
            });
        Toggle<NotificationButton>(toggles.transform, "BtnNotification", "notification", "txtNotifications", "Notifications", 330f,
            (b, btn, img, on, off) =>
            {
                b.btnNotification = btn;
                b.btnNotificationImage = img;
                b.notificationOnSprite = on;
                b.notificationOffSprite = off;
            });

        var entries = UiKit.Node("Entries", panel, new Vector2(800f, 900f), new Vector2(0f, -170f));
        UiKit.Anchor(entries, new Vector2(0.5f, 0.5f));
        // The layout group places the rows, which is why Entry gives them no position. They follow
        // the order of the Entry calls below, each starting 138 under the one before (120 high
        // plus 18 spacing).
        var layout = entries.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 18f;
        layout.fitHeight = false;
        screen.selectLanguageButton = Entry(entries.transform, "BtnLanguage", "icons/language", "txtLanguage", "Language", UiPalette.ButtonPrimary,
            screen.OnSelectLanguageButtonPressed);
        Entry(entries.transform, "BtnRate", "icons/rate", "txtRate", "Rate us", UiPalette.ButtonPrimary, screen.OnRatePressed);
        screen.supportButton = Entry(entries.transform, "BtnSupport", "icons/contact", "txtSupport", "Support", UiPalette.ButtonSecondary,
            screen.OnSupportButtonPressed);
        Entry(entries.transform, "BtnPrivacyPolicy", "icons/privacy", "txtPrivacyPolicy", "Privacy policy", UiPalette.ButtonSecondary,
            screen.OnPrivacyPolicyButtonPressed);
        screen.dataSettingsOption = Entry(entries.transform, "BtnDataSettings", "icons/info", "txtDataSettings", "Data settings",
            UiPalette.ButtonSecondary, screen.OnDataSettingsButtonPressed);
        screen.otherGames = Entry(entries.transform, "BtnOtherGames", "icons/games", "txtOtherGames", "Other games", UiPalette.ButtonSecondary,
            screen.OnOtherGamesButtonPressed);

        screen.tutorialButton = Entry(entries.transform, "BtnTutorial", "icons/replay", "txtReplayTutorial", "Replay tutorial",
            UiPalette.ButtonSecondary, screen.OnReplayTutorialButtonPressed);

        // Our own switch, in the list: its icon shows whether the round moves (shake, flashes, particles).
        var motion = Entry(entries.transform, "BtnReduceMotion", "icons/motion_on", "txtReduceMotion", "Reduce motion", UiPalette.ButtonSecondary,
            static () => { });
        // Entry returns the row, while the switch belongs on the button inside it. The names
        // "Button" and "Icon" looked up here must match those given when the button is built, or
        // the lookup yields null and the build fails.
        var motionButton = motion.transform.Find("Button")!.gameObject;
        // The press is handled by this component rather than by the entry's click action, which is
        // why that action was left empty.
        var switcher = motionButton.AddComponent<ReduceMotionButton>();
        switcher.btnMotion = motionButton.GetComponent<Button>();
        switcher.btnMotionImage = motionButton.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        switcher.motionOnSprite = Resources.LoadSprite("icons/motion_on");
        switcher.motionOffSprite = Resources.LoadSprite("icons/motion_off");

        // The text "Version" only holds the place until Start, which chooses between two
        // translation tags and adds the version number.
        screen.txtVersion = UiKit.Label("TxtVersion", panel, "Version", UiKit.SmallSize, UiPalette.TextDim, new Vector2(800f, 60f),
            new Vector2(0f, -720f));
        ScreenTransition.AddTo(go);
        return go;
    }

    /// <summary>
    /// Builds one round switch with its name below and returns the holder of both. The icon name is
    /// a stem: "sound" loads "icons/sound_on" and "icons/sound_off", and the button begins with the
    /// "on" picture whatever the stored setting is.
    /// </summary>
    private static GameObject Toggle<T>(RectTransform parent, string name, string icon, string tag, string english, float x,
        Action<T, Button, Image, Sprite?, Sprite?> wire)
        where T : ProfileToggleButton, new()
    {
        var holder = UiKit.Node(name, parent, new Vector2(200f, 260f), new Vector2(x, 0f));
        var button = UiKit.RoundButton("Button", holder.transform, "icons/" + icon + "_on", new Vector2(0f, 40f), 150f);
        var image = button.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        UiKit.TagLabel("Name", holder.transform, tag, english, UiKit.SmallSize, UiPalette.PanelText, new Vector2(210f, 60f), new Vector2(0f, -80f));
        // The component is added before wire runs, so its button, image and sprite fields are
        // still unset at the moment it is created; T must not rely on them that early.
        wire(button.gameObject.AddComponent<T>(), button, image, Resources.LoadSprite("icons/" + icon + "_on"), Resources.LoadSprite("icons/" + icon + "_off"));
        return holder;
    }

    /// <summary>
    /// Builds one row of the list. The button is always named "Button" and the caller's name goes
    /// to the row, so code that looks for an entry by name gets the row and must step down to its
    /// button.
    /// </summary>
    private static GameObject Entry(RectTransform parent, string name, string icon, string tag, string english, Color color, Action onClick)
    {
        var row = UiKit.Node(name, parent, new Vector2(800f, 120f), Vector2.Zero);
        var button = UiKit.Localize(UiKit.IconTextButton("Button", row.transform, icon, Texts.Get(tag, english), color, new Vector2(700f, 120f),
            Vector2.Zero, 46f), tag);
        button.onClick += onClick;
        return row;
    }
}
