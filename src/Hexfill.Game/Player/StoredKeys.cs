namespace Hexfill.Game.Player;

/// <summary>
/// The names of the stored keys each component keeps for itself: profile switches, best scores, gems,
/// sessions, daily rewards, tips, theme, language, consent and the saved round. The keys several parts
/// share are in <see cref="Prefs"/>. A name here is what players already have on disk: never rename one.
/// </summary>
public static class StoredKeys
{
    // The player's switches, stored inverted: 1 means switched off, an absent key means on.
    public const string IsSoundEnabled = "isSoundEnabled";
    public const string IsMusicEnabled = "isMusicEnabled";
    public const string IsVibrationEnabled = "isVibrationEnabled";
    public const string IsNotificationEnabled = "isNotificationEnabled";

    /// <summary>Our own switch, stored plainly (1 is on) and off when absent: shake, flashes and particles are left out.</summary>
    public const string ReduceMotion = "hexfillReduceMotion";

    /// <summary>Our own: 1 once the first Advance round's hint on turning a piece has done its work.</summary>
    public const string TurnHintShown = "hexfillTurnHintShown";

    /// <summary>Followed by the mode's name: that mode's best score.</summary>
    public const string BestScorePrefix = "bestScore_";

    public const string CurrentBalance = "currentBalance";

    public const string CurrentSessionCount = "currentSessionCount";

    /// <summary>Followed by the local year, "_" and the day of the year: the sessions counted that day.</summary>
    public const string CurrentSessionOfDayPrefix = "currentSessionOfDay_";
    public const string FirstOpenDate = "firstOpenDate";
    public const string LastAccessedDate = "lastAccessedDate";
    public const string LastPauseTime = "lastPauseTime";

    public const string LastRewardCollectionDate = "lastRewardCollectionDate";
    public const string LastRewardDay = "lastRewardDay";

    // Present once the tutorial, the two Timed-mode tips and the bomb tip have been seen.
    public const string TutorialShown = "tutorialShown";
    public const string TimeTip = "timeTip";
    public const string BombTip = "bombTip";

    /// <summary>1 once the consent screen has been made: from then on the settings screen offers the data settings.</summary>
    public const string ConsentRequired = "ConsentRequired";

    /// <summary>Followed by the theme's name: 1 once that theme is unlocked.</summary>
    public const string ThemeUnlockStatusPrefix = "ThemeUnlockStatus_";
    public const string CurrentThemeName = "currentThemeName";
    public const string CurrentLang = "currentLang";

    // The advertising consent answer and the region found for the consent rule.
    public const string ConsentVerified = "consentVerified";
    public const string ConsentAllowed = "consentAllowed";
    public const string UserLocation = "userLocation";
    public const string UserLocationVerified = "userLocationVerified";

    /// <summary>Followed by the mode's name: that mode's unfinished round.</summary>
    public const string GameProgressPrefix = "gameProgress_";
}
