/*
 * Lays out the home screen's option buttons and opens the screen behind each one. Build creates
 * all the buttons at the centre; Start and OnEnable then decide which are visible from the store,
 * the ad-free state and the screens that exist. Both finish with LayoutRow, which spaces whatever
 * is still active, so visibility has to be settled before it runs. Presses on all buttons but News
 * go through Open, which checks the gate, logs and activates the screen; News has its own handler
 * because it also updates the badge and stored codes.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The home screen's row of option buttons. A button whose screen is not in this build stays hidden,
/// so no button is ever dead; the visible ones close up around the centre.
/// </summary>
public sealed partial class OptionPanel : MonoBehaviour
{
    /// <summary>
    /// The widest distance between button centres; with buttons 144 wide it leaves a gap of 22.
    /// </summary>
    private const float Spacing = 166f;
    private const float ButtonSize = 144f;

    /// <summary>
    /// Scratch list that LayoutRow clears and refills on each call; it holds no state between
    /// calls.
    /// </summary>
    private readonly List<GameObject> row = [];

    /// <summary>
    /// The badge on the News button, switched by the news half of this class.
    /// </summary>
    public GameObject? pastille;
    public GameObject? newsButton;
    public GameObject? themeSettingButton;
    public GameObject? shopButton;
    public GameObject? settingsButton;
    public GameObject? languageButton;
    public GameObject? rateButton;
    public GameObject? statisticsButton;

    /// <summary>
    /// Settles the theme and news buttons, which depend on conditions read only here, not on each
    /// showing. The row is laid out again because hiding one leaves a gap.
    /// </summary>
    protected override void Start()
    {
        if (UIController.Instance.selectThemeScreen is null || !ThemeManager.Instance.UIThemeEnabled)
        {
            themeSettingButton?.SetActive(false);
        }

        if (ProfileManager.Instance.GetAppSettings().currentAndroidStore != 0 || UIController.Instance.newsScreen is null)
        {
            newsButton?.SetActive(false);
        }

        LayoutRow();
    }

    /// <summary>
    /// Runs on each showing, so a change such as the app becoming ad-free takes effect when the
    /// home screen returns.
    /// </summary>
    protected override void OnEnable()
    {
        var ui = UIController.Instance;
        var store = ProfileManager.Instance.GetAppSettings().currentAndroidStore;
        // This check only hides the shop button; the four below are set both ways.
        if (ProfileManager.Instance.IsAppAdFree() || store == 1 || ui.shopScreen is null)
        {
            shopButton?.SetActive(false);
        }

        settingsButton?.SetActive(ui.settingScreen is not null);
        languageButton?.SetActive(ui.lanagueSelectionScreen is not null);
        rateButton?.SetActive(ui.reviewScreen is not null);
        statisticsButton?.SetActive(ui.statisticsScreen is not null);

        ShowNewsAndOtherApp();
        LayoutRow();
    }

    /// <summary>
    /// Centres the active buttons in child order. Hiding or showing a button does not move the
    /// others until this runs again.
    /// </summary>
    private void LayoutRow()
    {
        row.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            // Only direct children with a Button count, so the badge, a child of the News button,
            // takes no place in the row.
            if (child.activeSelf && child.GetComponent<Button>() is not null)
            {
                row.Add(child);
            }
        }

        // A full row closes up to stay inside the panel.
        var spacing = row.Count > 1 ? MathF.Min(Spacing, (transform.sizeDelta.X - ButtonSize) / (row.Count - 1)) : Spacing;
        // Half the row's length to the left of centre. With the width of 1040 from Build, seven
        // buttons get min(166, 896 / 6) = 149.33, so centres run from -448 to 448 and the outer
        // edges land on ±520, exactly the panel's. Three buttons keep 166 and sit at -166, 0 and
        // 166. A single button lands on 0, and the count check above spares it a division by zero.
        var x = -(row.Count - 1) * spacing / 2f;
        for (var i = 0; i < row.Count; i++)
        {
            row[i].transform.anchoredPosition = new Vector2(x + (i * spacing), 0);
        }
    }

    public void OnSettingsButtonPressed() => Open(UIController.Instance.settingScreen, null);

    public void OnShopButtonPressed() => Open(UIController.Instance.shopScreen, Analytics.ANALYTICS_HOME_CLICK_SHOP);

    public void OnSelectLangaugeButtonPressed() => Open(UIController.Instance.lanagueSelectionScreen, null);

    public void OnRateButtonPressed() => Open(UIController.Instance.reviewScreen, Analytics.ANALYTICS_HOME_CLICK_RATE);

    public void OnStatisticsButtonPressed() => Open(UIController.Instance.statisticsScreen, null);

    public void OnThemeButtonPressed() => Open(UIController.Instance.selectThemeScreen, null);

    /// <summary>
    /// Common path of the simple buttons. The event is logged after the gate, so a refused press is
    /// not counted; a null event means the button is not tracked.
    /// </summary>
    private static void Open(GameObject? screen, string? analyticsEvent)
    {
        if (!ButtonGate.Open())
        {
            return;
        }

        if (analyticsEvent is not null)
        {
            Analytics.Instance.LogEvent(analyticsEvent);
        }

        UIFeedback.Instance.PlayButtonPressEffect();
        screen?.Activate(true);
    }

    public static GameObject Build(RectTransform homeScreen)
    {
        var go = UiKit.Node("OptionPanel", homeScreen, new Vector2(1040, 170), new Vector2(0, 230));
        UiKit.Anchor(go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        var panel = go.AddComponent<OptionPanel>();
        var t = go.transform;
        // The order of creation is the order in the row, since LayoutRow walks the children by
        // index.
        panel.settingsButton = Round(t, "BtnSettings", "icons/settings", panel.OnSettingsButtonPressed);
        panel.statisticsButton = Round(t, "BtnStatistics", "icons/trophy", panel.OnStatisticsButtonPressed);
        panel.shopButton = Round(t, "BtnShop", "icons/shop", panel.OnShopButtonPressed);
        panel.languageButton = Round(t, "BtnLanguage", "icons/language", panel.OnSelectLangaugeButtonPressed);
        panel.rateButton = Round(t, "BtnRate", "icons/rate", panel.OnRateButtonPressed);
        panel.themeSettingButton = Round(t, "BtnTheme", "icons/theme", panel.OnThemeButtonPressed);
        panel.newsButton = Round(t, "BtnNews", "icons/news", panel.OnNewsButtonPressed);
        // Parented to the News button so that it moves and hides with it; the offset puts it at
        // the upper right corner.
        var badge = UiKit.Picture("Pastille", panel.newsButton.transform, "ui/badge", new Vector2(44, 44), new Vector2(50, 50));
        panel.pastille = badge.gameObject;
        return go;
    }

    /// <summary>
    /// Creates the button at zero because LayoutRow sets the real position later.
    /// </summary>
    private static GameObject Round(RectTransform parent, string name, string icon, Action onClick)
    {
        var button = UiKit.RoundButton(name, parent, icon, Vector2.Zero, ButtonSize);
        button.onClick += onClick;
        return button.gameObject;
    }
}
