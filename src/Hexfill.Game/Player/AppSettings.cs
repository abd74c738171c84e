namespace Hexfill.Game.Player;

/// <summary>
/// App-wide settings, authored as the "AppSettings" record. Field defaults are those of a fresh record;
/// the shipped values live in the asset.
/// </summary>
public sealed class AppSettings
{
    public int currentAndroidStore;
    public string? privacyPolicyURL;
    public bool enableSupportURL = true;
    public string? supportURL;
    public string? appleID;
    public bool showReviewPopupOnLaunch = true;
    public string? reviewPopupAppLaunchCount;
    public bool showReviewPopupOnGameOver = true;
    public string? reviewPopupGameOverCount;
    public float minRatingToNavigateToStore = 4.5f;
    public bool showAppleStoreReviewPopupOniOS = true;
    public bool neverShowReviewPopupIfRated = true;
    public string amazonReviewURL = "";
    public string samsungReviewURL = "";
    public bool enableVibrations = true;
    public int defaultGemsAmount = 240;
    public int watchVideoRewardAmount = 35;
    public int rescueGameGemsAmount = 35;
    public bool useDailyRewards = true;
    public DailyRewardSettings? dailyRewardsSettings;

    /// <summary>Key of the second analytics service (32 lowercase hex characters); kept here with the other identifiers.</summary>
    public string analyticsApiKey = "";

    /// <summary>Scheme and host of the maker's other-games pages.</summary>
    public string otherGamesHost = "";
}
