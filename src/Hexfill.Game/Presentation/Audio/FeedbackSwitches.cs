using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>The player's sound, music, vibration and reduce-motion switches, read at the moment of each call.</summary>
internal static class FeedbackSwitches
{
    private static ProfileManager Profile
    {
        get
        {
            var profile = ProfileManager.Instance;
            if (!profile.hasInitialised)
            {
                // A sound asked for before the profile has started must still obey the stored switch.
                profile.Initialise();
            }

            return profile;
        }
    }

    public static bool Sound => Profile.isSoundEnabled;

    public static bool Music => Profile.isMusicEnabled;

    public static bool Vibration => Profile.isVibrationEnabled;

    /// <summary>True when the player asked for no shake, flashes or particles.</summary>
    public static bool ReduceMotion => Profile.isReduceMotionEnabled;
}
