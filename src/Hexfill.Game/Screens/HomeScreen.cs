/*
 * Builds the home screen and turns its buttons into rounds or further screens. Build creates the
 * widgets, connects each handler and hands four blocks to a HomeLayout, which rearranges them in a
 * wide window. The mode tiles meet in StartMode, which loads a round at once, while Play and the
 * daily button open another screen where the choice continues. Awake hides the Classic or Blast
 * tile when its mode is switched off, and Update keeps those two captions at one size.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>The hub: starts a round in one of the modes, opens the mode selection, carries the option panel.</summary>
public sealed class HomeScreen : MonoBehaviour
{
    public Button? btnClassicMode;
    /// <summary>
    /// Belongs to the option panel and is looked up there by Build; it stays null if the panel has
    /// no such button.
    /// </summary>
    public Button? btnNews;
    public Button? btnTimeMode;
    public Button? btnBlastMode;
    public Button? btnAdvanceMode;
    /// <summary>
    /// The captions of Classic and Blast are kept because Update compares their sizes; Build
    /// discards those of the other two tiles.
    /// </summary>
    public Text? txtClassic;
    public Text? txtBlast;

    /// <summary>
    /// Reads the switches of Classic and Blast. Without a settings asset both tiles stay visible.
    /// The tiles have fixed positions, so a hidden one leaves its place empty and the others do not
    /// move.
    /// </summary>
    protected override void Awake()
    {
        var settings = Resources.Load<GamePlaySettings>("GamePlaySettings");
        if (settings is null)
        {
            return;
        }

        if (!settings.classicModeSettings.modeEnabled)
        {
            btnClassicMode?.gameObject.SetActive(false);
        }

        if (!settings.blastModeSettings.modeEnabled)
        {
            btnBlastMode?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Best fit settles a caption's size only once its text is laid out, and another language can
    /// change it, so the sizes are compared each frame instead of once in Awake.
    /// </summary>
    protected override void Update()
    {
        if (txtBlast is null || txtClassic is null)
        {
            return;
        }

        var blast = txtBlast.resolvedFontSize;
        var classic = txtClassic.resolvedFontSize;
        // Sizes of zero or less are passed over, since the smaller one would otherwise be forced
        // on both captions. Once the sizes agree, the frame costs no more than this comparison.
        if (blast != classic && blast > 0 && classic > 0)
        {
            SetTextSize();
        }
    }

    /// <summary>Both mode captions take the smaller of their best-fit sizes.</summary>
    public void SetTextSize()
    {
        if (txtBlast is null || txtClassic is null)
        {
            return;
        }

        // With captions resolved at 60 and 52 both get 52. The cast drops a fraction, so the
        // result does not exceed what the tighter caption can hold.
        var size = (int)MathF.Min(txtBlast.resolvedFontSize, txtClassic.resolvedFontSize);
        // The maximum has to be lowered as well as the font size, because best fit could otherwise
        // grow the shorter caption again.
        txtBlast.resizeTextMaxSize = size;
        txtBlast.fontSize = size;
        txtClassic.resizeTextMaxSize = size;
        txtClassic.fontSize = size;
    }

    public void OnPlayButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // Passing true puts the screen on the controller's stack, unlike the game over content,
        // which passes false to stay off it.
        UIController.Instance.selectModeScreen?.Activate(true);
    }

    /// <summary>
    /// The second argument is the name the choice is logged under. Timed and Advance pass none, so
    /// they start without a log entry.
    /// </summary>
    public void OnClassicModeButtonPressed() => StartMode(GameMode.Classic, Analytics.MODE_CLASSIC_VALUE);

    public void OnTimeModeButtonPressed() => StartMode(GameMode.Timed);

    public void OnBlastModeButtonPressed() => StartMode(GameMode.Blast, Analytics.MODE_EXPLOSITION_VALUE);

    public void OnAdvanceModeButtonPressed() => StartMode(GameMode.Advance);

    /// <summary>
    /// Applies its own 0.25 s input check and touch block instead of ButtonGate. It starts no
    /// round: the daily screen does that, with the day attached.
    /// </summary>
    public void OnDailyButtonPressed()
    {
        if (!InputManager.Instance.canInput(0.25f, true))
        {
            return;
        }

        InputManager.Instance.DisableTouchForDelay(0.25f);
        UIFeedback.Instance.PlayButtonPressEffect();
        UIController.Instance.dailyScreen?.Activate(true);
    }

    // Classic and Blast log the choice before the press feedback.
    private static void StartMode(GameMode mode, string? analyticsMode = null)
    {
        // Open is used here because this method plays the press feedback itself, after the log
        // entry. A refused press returns before it is logged, so repeated taps on a closed gate do
        // not count as choices.
        if (!ButtonGate.Open())
        {
            return;
        }

        if (analyticsMode is not null)
        {
            LogModeSelected(analyticsMode);
        }

        UIFeedback.Instance.PlayButtonPressEffect();
        // No day is passed, which is what separates this Classic round from the daily one.
        UIController.Instance.LoadGamePlay(mode);
    }

    /// <summary>
    /// Describes the choice as a content type, the mode key, and an item, the mode's own value.
    /// </summary>
    private static void LogModeSelected(string mode) =>
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_SELECT_CONTENT_EVENT, new Dictionary<string, object>
        {
            [Analytics.CONTENT_TYPE_KEY] = Analytics.MODE_KEY,
            [Analytics.ITEM_ID_KEY] = mode,
        });

    /// <summary>Builds the home screen, hidden, with its title, Play, the four mode tiles and the option panel.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.HomeScreenName, canvas, overlay: false);
        UiKit.Themed(UiKit.AddImage(go, "ui/white", UiPalette.Background, sliced: true, raycast: true), "Background");
        var t = go.transform;

        // Hangs from the top edge like the header, so the two stay together when the window's
        // height changes.
        var glow = UiKit.Node("Glow", t, new Vector2(1500, 1500), new Vector2(0, -180));
        UiKit.Anchor(glow, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        UiKit.AddImage(glow, "ui/glow", new Color(0.25f, 0.45f, 1f, 0.22f));

        // The title block hangs from the top edge, so taller windows open up space below it, not above.
        var header = UiKit.Node("Header", t, new Vector2(1000, 480), new Vector2(0, -170));
        UiKit.Anchor(header, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        UiKit.Picture("Logo", header.transform, "ui/logo", new Vector2(600, 188), new Vector2(0, 110)).AddSpriteTag("logo");
        UiKit.Label("Title", header.transform, "HEXFILL", 136f, UiPalette.Title, new Vector2(900, 160), new Vector2(0, -70));
        UiKit.TagLabel("Subtitle", header.transform, "txtHomeSubtitle", "Fill the hexagon, clear the lines", UiKit.SmallSize,
            UiPalette.TextDim, new Vector2(900, 60), new Vector2(0, -170));

        // Added before the buttons because their click handlers are bound to this instance.
        var home = go.AddComponent<HomeScreen>();
        // HomeLayout divides half the window's width by this node's width to find the landscape
        // scale, so widening the node can make the buttons smaller there.
        var body = UiKit.Node("Modes", t, new Vector2(940, 760), new Vector2(0, -90));
        var play = UiKit.Localize(UiKit.IconTextButton("BtnPlay", body.transform, "icons/play", Texts.Get("txtPlay", "Play"),
            UiPalette.ButtonWarm, new Vector2(760, 190), new Vector2(0, 270), 76f), "txtPlay");
        play.onClick += home.OnPlayButtonPressed;

        // Two tiles of 450 centred at -235 and 235 reach from -460 to 460 with a gap of 20, the
        // same span as the daily button, which is 920 wide.
        var tile = new Vector2(450, 170);
        home.btnClassicMode = ModeTile(body.transform, "BtnClassic", "icons/mode_classic", "txtClassic", "Classic", UiPalette.ButtonPrimary,
            tile, new Vector2(-235, 40), out home.txtClassic);
        home.btnTimeMode = ModeTile(body.transform, "BtnTimed", "icons/mode_timed", "txtTimed", "Timed", UiPalette.ButtonPositive, tile,
            new Vector2(235, 40), out _);
        home.btnBlastMode = ModeTile(body.transform, "BtnBlast", "icons/mode_blast", "txtBlast", "Blast", UiPalette.ButtonAlert, tile,
            new Vector2(-235, -160), out home.txtBlast);
        home.btnAdvanceMode = ModeTile(body.transform, "BtnAdvance", "icons/mode_advance", "txtAdvance", "Advance", UiPalette.ButtonSpecial,
            tile, new Vector2(235, -160), out _);
        home.btnClassicMode.onClick += home.OnClassicModeButtonPressed;
        home.btnTimeMode.onClick += home.OnTimeModeButtonPressed;
        home.btnBlastMode.onClick += home.OnBlastModeButtonPressed;
        home.btnAdvanceMode.onClick += home.OnAdvanceModeButtonPressed;
        UiKit.Localize(UiKit.IconTextButton("BtnDaily", body.transform, "icons/calendar", Texts.Get("txtDaily", "Daily challenge"),
            UiPalette.ButtonSecondary, new Vector2(920, 130), new Vector2(0, -350), 54f), "txtDaily").onClick += home.OnDailyButtonPressed;

        var options = OptionPanel.Build(t);
        home.btnNews = options.GetComponent<OptionPanel>()?.newsButton?.GetComponent<Button>();
        // HomeLayout records the portrait poses in its Awake and skips nodes that are null, so the
        // four nodes must be assigned before Awake runs, while the screen is still hidden.
        var layout = go.AddComponent<HomeLayout>();
        (layout.glow, layout.header, layout.modes, layout.options) = (glow.transform, header.transform, body.transform, options.transform);
        ScreenTransition.AddTo(go);
        return go;
    }

    /// <summary>A mode button: its icon, and a best-fit caption so long translations still fit.</summary>
    public static Button ModeTile(RectTransform parent, string name, string icon, string tag, string english, Color color, Vector2 size,
        Vector2 position, out Text caption)
    {
        var button = UiKit.Localize(UiKit.IconTextButton(name, parent, icon, Texts.Get(tag, english), color, size, position, 60f), tag);
        // The caption is found by its child name, "Text". The tile cannot do without it, so
        // renaming that child in the kit breaks this lookup and the one for the daily screen's
        // play button.
        caption = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        return button;
    }
}
