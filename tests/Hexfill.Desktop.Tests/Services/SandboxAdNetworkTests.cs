/*
 * Checks that SandboxAdNetwork takes its failure switch from an environment variable and its
 * settings from the game's real asset folder, through a World built on an in-memory store.
 */
using Hexfill.Desktop.Services;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Services;

public sealed class SandboxAdNetworkTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("fail", true)]
    [InlineData(" FAIL ", true)]
    [InlineData("other", false)]
    public void Failure_switch_comes_from_the_environment_and_settings_from_the_assets(string? value, bool fails)
    {
        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new FixedClock(DateTime.UtcNow),
            random = new SeededRandom(1),
            log = new Storage.RecordingLog(),
            resources = new FileResourceLoader(FileResourceLoader.LocateAssets(), new Storage.RecordingLog()),
        });
        // The variable belongs to the whole process, so its earlier value is put back in the
        // finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable(SandboxAdNetwork.FailVariable);
        // Setting null removes the variable, which is how the unset case is made.
        Environment.SetEnvironmentVariable(SandboxAdNetwork.FailVariable, value);
        try
        {
            var sdk = SandboxAdNetwork.Create(world);
            Assert.Equal(fails, sdk.failLoads);
            // This number comes from the shipped assets, so changing the setting there means
            // changing it here.
            Assert.Equal(5f, sdk.settings.rewardedSeconds);
            Assert.NotEmpty(sdk.settings.houseAds);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SandboxAdNetwork.FailVariable, before);
        }
    }
}
