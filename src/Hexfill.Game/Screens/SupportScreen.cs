using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// The help page, shipped with the game and shown in it: where the data and the log are kept, what to
/// put in a report, and the version. Support opens it unless the app settings name an address of the maker's own.
/// </summary>
public static class SupportScreen
{
    public const string ScreenName = "SupportScreen";

    public const string HelpTag = "txtSupportHelp";

    public const string FolderTag = "txtSupportDataFolder";

    /// <summary>What the Support button does: the address named by the app settings, or this page when none is named.</summary>
    public static void Open() => InfoPage.Open(ProfileManager.Instance.GetAppSettings().supportURL, UIController.Instance.supportScreen);

    /// <summary>Builds "SupportScreen", hidden: a title, the help text, the data folder, the version and a close button.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = InfoPage.Build(canvas, ScreenName, "txtSupport", "Support", "icons/contact", out var page);
        InfoPage.Paragraph(panel, "Help", HelpTag,
            "If something goes wrong, the game writes what happened to its log, the file logs/hexfill.log in its data folder. That folder "
            + "also keeps your scores, gems, settings and saved round. When you report a problem, say what you did, what you saw and what "
            + "you expected, give the game's version shown below, and attach the log file.", 540f, -10f);

        var folder = Application.dataFolder;
        var where = UiKit.Label("DataFolder", panel, folder, UiKit.SmallSize, UiPalette.PanelText, new System.Numerics.Vector2(InfoPage.TextWidth, 150f),
            new System.Numerics.Vector2(0f, -375f));
        where.wrap = true;
        where.bestFit = true;
        UiKit.Localize(where, FolderTag, folder);
        where.gameObject.SetActive(folder.Length > 0);

        var version = UiKit.Label("Version", panel, Application.version, UiKit.SmallSize, UiPalette.TextDim, new System.Numerics.Vector2(InfoPage.TextWidth, 60f),
            new System.Numerics.Vector2(0f, -505f));
        UiKit.Localize(version, "txtVersion", Application.version);
        return page;
    }
}
