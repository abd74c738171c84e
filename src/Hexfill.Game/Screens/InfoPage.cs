using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// A page the game ships and shows itself: a header with its title and a close button, an icon, and room
/// for wrapped text under it. The privacy statement and the help page are built from it.
/// </summary>
public sealed class InfoPage : MonoBehaviour
{
    /// <summary>The width the page's text may fill.</summary>
    public const float TextWidth = 780f;

    /// <summary>
    /// What a button for a page does: the address the app settings name, 0.2 s later through the URL
    /// opener, or the page itself when none is named.
    /// </summary>
    public static void Open(string? url, GameObject? page)
    {
        if (!string.IsNullOrWhiteSpace(url))
        {
            UIController.Instance.StartCoroutine(SettingsScreen.OpenUrlAfterDelay(url));
        }
        else if (page is { activeSelf: false })
        {
            page.Activate(true);
        }
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    /// <summary>Builds the page, hidden, and gives back its panel for the text.</summary>
    public static RectTransform Build(RectTransform canvas, string name, string titleTag, string titleEnglish, string icon, out GameObject page)
    {
        page = UiKit.Screen(name, canvas, overlay: true);
        var screen = page.AddComponent<InfoPage>();
        var panel = UiKit.Panel(page.transform, new Vector2(900f, 1180f), Vector2.Zero).transform;

        var header = UiKit.Header(panel, new Vector2(900f, 170f), new Vector2(0f, 505f));
        UiKit.TagLabel("Title", header.transform, titleTag, titleEnglish, UiKit.HeadingSize, UiPalette.Title, new Vector2(640f, 120f),
            new Vector2(-40f, 0f));
        UiKit.RoundButton("BtnClose", header.transform, "icons/close", new Vector2(385f, 0f), 110f, UiPalette.ButtonSecondary).onClick +=
            screen.OnCloseButtonPressed;
        UiKit.Picture("Icon", panel, icon, new Vector2(150f, 150f), new Vector2(0f, 310f), UiPalette.Accent);
        ScreenTransition.AddTo(page);
        return panel;
    }

    /// <summary>A wrapped paragraph of the page in the player's language.</summary>
    public static Text Paragraph(RectTransform panel, string name, string tag, string english, float height, float y)
    {
        var text = UiKit.TagLabel(name, panel, tag, english, UiKit.BodySize, UiPalette.PanelText, new Vector2(TextWidth, height), new Vector2(0f, y));
        text.wrap = true;
        return text;
    }
}
