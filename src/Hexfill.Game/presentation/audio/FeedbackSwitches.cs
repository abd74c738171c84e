using Hexfill.Game.Player;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>The player's sound, music and vibration switches, read at the moment of each call.</summary>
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
}
