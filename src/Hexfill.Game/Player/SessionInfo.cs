namespace Hexfill.Game.Player;

/// <summary>One counted session, as its listeners are told about it.</summary>
public sealed class SessionInfo
{
    public SessionInfo(int _currentSessionCount, int _currentSessionOfDay, TimeSpan _durationSinceLastAccessed, TimeSpan _durationSinceFirstTimeAccessed)
    {
        currentSessionCount = _currentSessionCount;
        currentSessionOfDay = _currentSessionOfDay;
        durationSinceLastAccessed = _durationSinceLastAccessed;
        durationSinceFirstTimeAccessed = _durationSinceFirstTimeAccessed;
    }

    /// <summary>Number of this session since installation, from 1.</summary>
    public int currentSessionCount { get; }

    /// <summary>Number of this session within the local calendar day, from 1.</summary>
    public int currentSessionOfDay { get; }

    /// <summary>Now minus the last time the app was left; zero when that was never stored.</summary>
    public TimeSpan durationSinceLastAccessed { get; }

    /// <summary>Now minus the first launch.</summary>
    public TimeSpan durationSinceFirstTimeAccessed { get; }
}
