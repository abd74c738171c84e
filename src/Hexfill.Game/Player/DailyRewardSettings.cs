namespace Hexfill.Game.Player;

/// <summary>Gems paid per streak day; the last entry keeps paying for every later day.</summary>
public sealed class DailyRewardSettings
{
    public int[] allDayRewards = [];
}
