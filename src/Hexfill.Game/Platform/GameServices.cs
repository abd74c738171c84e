using System.Runtime.CompilerServices;
using Hexfill.Engine;
using Hexfill.Game.Records;

namespace Hexfill.Game.Platform;

/// <summary>
/// The outside services this world's game talks to, set up by the host before the scene starts. The
/// defaults are what a machine without them gets: no advert network (nothing ever loads), no store
/// (starting it fails), and both analytics services kept in memory.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<World, GameServices> PerWorld = [];

    public GameServices()
    {
        var recorder = new AnalyticsRecorder();
        analyticsRecorder = recorder;
        firstAnalytics = recorder;
        secondAnalytics = recorder;
    }

    public IAdNetworkSdk adNetwork { get; set; } = NoAdNetwork.Instance;

    public IStoreService store { get; set; } = NoStore.Instance;

    /// <summary>Names the region endpoint's base address for this run, or "off".</summary>
    public const string RegionEndpointVariable = "HEXFILL_REGION_ENDPOINT";

    /// <summary>
    /// Replaces the region reply of the advert network (its own, or its endpoint's) when set: an address
    /// sends the check there, "off" sends it nowhere.
    /// </summary>
    public string? regionEndpoint { get; set; } = NonEmpty(Environment.GetEnvironmentVariable(RegionEndpointVariable));

    /// <summary>True for the value that turns an address off: nothing is contacted.</summary>
    public static bool IsOff(string? address) => string.Equals(address?.Trim(), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Where finished rounds are kept (in memory until the host sets its own).</summary>
    public IRoundRecords roundRecords { get; set; } = new MemoryRoundRecords();

    /// <summary>Where the daily challenge's days are kept (in memory until the host sets its own).</summary>
    public IDailyRecords dailyRecords { get; set; } = new MemoryDailyRecords();

    /// <summary>Plays a kept round again inside the running game without touching the player's data; null where this build cannot.</summary>
    public Action<long>? watchRound { get; set; }

    /// <summary>In a world made for watching: hands the player back to the game they watched from.</summary>
    public Action? watchEnded { get; set; }

    public IFirstAnalyticsService firstAnalytics { get; set; }

    public ISecondAnalyticsService secondAnalytics { get; set; }

    /// <summary>The in-memory services that stand in until real ones are set.</summary>
    public AnalyticsRecorder analyticsRecorder { get; }

    /// <summary>The services of a world (its defaults until the host sets others).</summary>
    public static GameServices Of(World world) => PerWorld.GetValue(world, static _ => new GameServices());

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    public static GameServices Current => Of(World.Current);
}
