using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Game.Screens;

/// <summary>
/// The privacy statement, shipped with the game and shown in it: what is stored, where, and that nothing is
/// sent. The privacy buttons open it unless the app settings name a page of the maker's own.
/// </summary>
public static class PrivacyScreen
{
    public const string ScreenName = "PrivacyScreen";

    public const string StatementTag = "txtPrivacyStatement";

    public const string StatementEnglish =
        "Hexfill keeps your scores, gems, settings and saved round on this computer, in its own data folder. It sends nothing to "
        + "anyone: the adverts and the shop are the game's own, drawn by the game, and no purchase costs money. The game contacts "
        + "no server unless you give it an address yourself.";

    /// <summary>What every privacy button does: the page named by the app settings, or this statement when none is named.</summary>
    public static void Open() => InfoPage.Open(ProfileManager.Instance.GetAppSettings().privacyPolicyURL, UIController.Instance.privacyScreen);

    /// <summary>Builds "PrivacyScreen", hidden: a title, the statement and a close button.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = InfoPage.Build(canvas, ScreenName, "txtPrivacyPolicy", "Privacy policy", "icons/privacy", out var page);
        InfoPage.Paragraph(panel, "Statement", StatementTag, StatementEnglish, 640f, -130f);
        return page;
    }
}
