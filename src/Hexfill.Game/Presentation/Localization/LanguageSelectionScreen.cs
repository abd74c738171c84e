/*
 * Builds the screen's object tree in code: the shared list frame with its heading, a scrolling
 * list in the panel, and the LangaugeSelection component that fills that list at its start.
 * BuildLanguageButton is handed to the frame as the maker of the template, which LangaugeSelection
 * later asks for by LanguageButtonTemplateName, so both must use that same name.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// Builds the language selection screen under the canvas (hidden, so its buttons are made when it is
/// first shown) and registers the language button template it copies.
/// </summary>
public static class LanguageSelectionScreen
{
    public const string ScreenName = "SelectLangauge";
    public const string LanguageButtonTemplateName = "LanguageButton";

    private static readonly Vector2 PanelSize = new(900, 1620);
    private static readonly Vector2 ButtonSize = new(720, 112);

    public static GameObject Build(RectTransform canvas)
    {
        var (screen, panel, close) = ListScreenFrame.Build(canvas, ScreenName, PanelSize, new Vector2(0, -20), LanguageButtonTemplateName,
            BuildLanguageButton, static (panel, top) =>
            {
                var icon = UiKit.Picture("Globe", panel, "icons/language", new Vector2(84, 84), new Vector2(-230, top), UiPalette.Accent);
                icon.raycastTarget = false;
                var title = UiKit.TagLabel("Title", panel, "txtLanguage", "Language", UiKit.HeadingSize, UiPalette.PanelText,
                    new Vector2(380, 110), new Vector2(30, top));
                title.alignment = TextAnchor.MiddleCenter;
            });

        // The list is 720 + 40 = 760 wide, which leaves the button's 720 after 20 of padding on
        // either side, and 1620 - 250 = 1370 high.
        var content = UiKit.ScrollList(panel, new Vector2(ButtonSize.X + 40f, PanelSize.Y - 250f), new Vector2(0, -75), 18f, 8f,
            sidePadding: 20f);

        var selection = screen.AddComponent<LangaugeSelection>();
        selection.languageListContent = content;
        close.onClick += selection.OnCloseButtonPressed;
        return screen;
    }

    /// <summary>The template: built hidden so its button wakes with its language set, when the copy is shown.</summary>
    public static GameObject BuildLanguageButton(RectTransform? parent)
    {
        var root = UiKit.TextButton(LanguageButtonTemplateName, parent!, "", UiPalette.ButtonSecondary, ButtonSize, Vector2.Zero, UiKit.BodySize);
        var go = root.gameObject;
        go.SetActive(false);

        // The mark's x offset is 720 / 2 - 70 = 290, so it moves along if the button width
        // changes.
        var check = UiKit.Picture("Check", go.transform, "icons/check", new Vector2(64, 64), new Vector2((ButtonSize.X / 2f) - 70f, 4),
            UiPalette.Accent);
        check.gameObject.SetActive(false);

        var button = go.AddComponent<LanguageButton>();
        // The label is found by its child name "Text"; without such a child the field stays null
        // and SetLanaguage leaves the name out.
        button.txtLangaugeName = go.transform.Find("Text")?.gameObject.GetComponent<Text>();
        button.imgCheckMark = check;
        root.onClick += button.OnLanagueButtonPressed;
        return go;
    }
}
