using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;

namespace Hexfill.Desktop.Services;

/// <summary>Connects a world to the desktop stand-ins: sandbox adverts, the sandbox store and the analytics tables, the round records.</summary>
public static class DesktopGameServices
{
    /// <summary>Call after the world is made and before the game scene is built.</summary>
    public static GameServices Install(World world, SqliteKeyValueStore store, IWallClock clock, ILog log)
    {
        var services = GameServices.Of(world);
        services.adNetwork = SandboxAdNetwork.Create(world);
        services.store = SandboxStore.CreateService(world, store, log);
        var analytics = new SqliteAnalytics(store, clock, log);
        services.firstAnalytics = analytics;
        services.secondAnalytics = analytics;
        var rounds = new SqliteRoundRecords(store, log);
        services.roundRecords = rounds;
        services.dailyRecords = rounds;
        return services;
    }

    /// <summary>
    /// For a replay: the sandbox adverts as in a round (a recorded rescue came from one), the recorded
    /// rounds to read, and nothing written: the analytics stay in memory and the replay is not kept as a round.
    /// </summary>
    public static GameServices InstallForReplay(World world, SqliteKeyValueStore store, ILog log)
    {
        var services = GameServices.Of(world);
        services.adNetwork = SandboxAdNetwork.Create(world);
        var rounds = new SqliteRoundRecords(store, log, readOnly: true);
        services.roundRecords = rounds;
        services.dailyRecords = rounds;
        return services;
    }
}
