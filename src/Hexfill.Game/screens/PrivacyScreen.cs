using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Game.Screens;

/// <summary>
/// The privacy statement, shipped with the game and shown in it: what is stored, where, and that nothing is
/// sent. The privacy buttons open it unless the app settings name a page of the maker's own.
/// </summary>
public sealed class PrivacyScreen : MonoBehaviour
{
    public const string ScreenName = "PrivacyScreen";

    public const string StatementTag = "txtPrivacyStatement";

    public const string StatementEnglish =
        "Hexfill keeps your scores, gems, settings and saved round on this computer, in its own data folder. It sends nothing to "
        + "anyone: the adverts and the shop are the game's own, drawn by the game, and no purchase costs money. The game contacts "
        + "no server unless you give it an address yourself.";

    /// <summary>
    /// What every privacy button does: the page named by the app settings, 0.2 s later through the URL
    /// opener, or this statement when none is named.
    /// </summary>
    public static void Open()
    {
        var url = ProfileManager.Instance.GetAppSettings().privacyPolicyURL;
        var ui = UIController.Instance;
        if (!string.IsNullOrWhiteSpace(url))
        {
            ui.StartCoroutine(SettingsScreen.OpenUrlAfterDelay(url));
        }
        else if (ui.privacyScreen is { activeSelf: false } screen)
        {
            screen.Activate(true);
        }
    }

    public void OnCloseButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            gameObject.Deactivate();
        }
    }

    /// <summary>Builds "PrivacyScreen", hidden: a title, the statement and a close button.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ScreenName, canvas, overlay: true);
        var screen = go.AddComponent<PrivacyScreen>();
        var panel = UiKit.Panel(go.transform, new Vector2(900f, 1180f), Vector2.Zero).transform;

        var header = UiKit.Node("Header", panel, new Vector2(900f, 170f), new Vector2(0f, 505f));
        UiKit.Themed(UiKit.AddImage(header, "ui/panel_header", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.TagLabel("Title", header.transform, "txtPrivacyPolicy", "Privacy policy", UiKit.HeadingSize, UiPalette.Title, new Vector2(640f, 120f),
            new Vector2(-40f, 0f));
        UiKit.RoundButton("BtnClose", header.transform, "icons/close", new Vector2(385f, 0f), 110f, UiPalette.ButtonSecondary).onClick +=
            screen.OnCloseButtonPressed;
        UiKit.Picture("Icon", panel, "icons/privacy", new Vector2(150f, 150f), new Vector2(0f, 310f), UiPalette.Accent);
        var statement = UiKit.TagLabel("Statement", panel, StatementTag, StatementEnglish, UiKit.BodySize, UiPalette.PanelText,
            new Vector2(780f, 640f), new Vector2(0f, -130f));
        statement.wrap = true;
        ScreenTransition.AddTo(go);
        return go;
    }
}
