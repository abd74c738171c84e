/*
 * Checks how a feedback type becomes a vibrator call and how the platform level that shapes the
 * call is found. Haptic and InitHapticFeedbackGenerator are static and act on the current world,
 * so a harness has to exist first; the constructor builds one for each test case. Tests of the
 * waveforms set _sdkVersion directly, while tests of the level let it be parsed from a FakeDevice
 * description. RecordingVibrator turns each call into text for comparison.
 */
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Presentation.Localization;

namespace Hexfill.Game.Tests.Presentation.Audio;

public class HapticFeedbackGeneratorTests
{
    private readonly RecordingVibrator vibrator = new();

    public HapticFeedbackGeneratorTests() => _ = new GameHarness(new HarnessOptions { vibrator = vibrator });

    /// <summary>
    /// From level 26 on, pulses carry their own amplitudes; below that, and at the unknown level
    /// -1, each non-zero amplitude becomes 255 while the timings stay the same. Failure thus goes
    /// from 0,120,0,120,0,255,0,40 to 0,255 repeated four times. Selection is a single pulse, not a
    /// wave, and values outside the listed types send nothing.
    /// </summary>
    [Theory]
    [InlineData(FeedbackType.LightImpact, 26, "wave 0,20|0,40 r-1")]
    [InlineData(FeedbackType.LightImpact, 25, "wave 0,20|0,255 r-1")]
    [InlineData(FeedbackType.LightImpact, -1, "wave 0,20|0,255 r-1")]
    [InlineData(FeedbackType.MediumImpact, 26, "wave 0,40|0,120 r-1")]
    [InlineData(FeedbackType.HeavyImpact, 30, "wave 0,80|0,255 r-1")]
    [InlineData(FeedbackType.Success, 26, "wave 0,20,20,80|0,40,0,255 r-1")]
    [InlineData(FeedbackType.Warning, 26, "wave 0,80,20,40|0,255,0,120 r-1")]
    [InlineData(FeedbackType.Failure, 26, "wave 0,40,20,40,20,80,20,20|0,120,0,120,0,255,0,40 r-1")]
    [InlineData(FeedbackType.Failure, 25, "wave 0,40,20,40,20,80,20,20|0,255,0,255,0,255,0,255 r-1")]
    [InlineData(FeedbackType.Selection, 26, "once 20@40")]
    [InlineData(FeedbackType.Selection, 25, "once 20@255")]
    [InlineData((FeedbackType)7, 26, null)]
    [InlineData((FeedbackType)(-1), 25, null)]
    public void Feedback_type_dispatches_to_its_waveform_or_pulse(FeedbackType type, int level, string? call)
    {
        // Set after the constructor's harness exists, because the level belongs to the current
        // world.
        HapticFeedbackGenerator._sdkVersion = level;
        HapticFeedbackGenerator.Haptic(type, true);
        Assert.Equal(call is null ? [] : [call], vibrator.calls);
    }

    /// <summary>
    /// "API-29 (" gives 29. A lone digit as in "API-3", letters as in "x-ab", or no dash at all
    /// give -1. The Linux text also has a dash, but it is not Android, so it gets 26 without
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002)", 29)]
    [InlineData("Android OS 7.1.1 / API-25 (NMF26X)", 25)]
    [InlineData("Android OS 14 / API-34 ", 34)]
    [InlineData("Android OS 5 / API-3", -1)]
    [InlineData("Android OS 9 / x-ab", -1)]
    [InlineData("Android", -1)]
    [InlineData("Linux 6.8.0-1024-aws #26-Ubuntu SMP", 26)]
    [InlineData("Microsoft Windows 10.0.22631", 26)]
    public void Platform_level_is_read_after_the_first_dash_on_Android_and_desktops_take_amplitudes(string description, int level)
    {
        var h = new GameHarness(new HarnessOptions { vibrator = vibrator, device = new FakeDevice("EN", description) });
        h.world.MakeCurrent();
        HapticFeedbackGenerator.InitHapticFeedbackGenerator();
        Assert.Equal(level, HapticFeedbackGenerator._sdkVersion);
    }

    [Fact]
    public void Each_world_keeps_the_platform_level_it_read()
    {
        var old = new GameHarness(new HarnessOptions { vibrator = vibrator, device = new FakeDevice("EN", "Android OS 7.1.1 / API-25 (NMF26X)") });
        HapticFeedbackGenerator.InitHapticFeedbackGenerator();
        // Building this harness makes its world current, so the next call stores 26 there and
        // leaves the phone's 25 alone.
        _ = new GameHarness(new HarnessOptions { device = new FakeDevice("EN", "Linux 6.8.0") });
        HapticFeedbackGenerator.InitHapticFeedbackGenerator();

        // The desktop world read its level last; the old phone's world still vibrates on and off only.
        old.world.MakeCurrent();
        HapticFeedbackGenerator.Haptic(FeedbackType.LightImpact, false);
        // The strength of 255 shows level 25 in use; the desktop's 26 would have given 40.
        Assert.Equal(["wave 0,20|0,255 r-1"], vibrator.calls);
    }

    [Fact]
    public void Without_a_vibrator_nothing_is_sent()
    {
        var absent = new RecordingVibrator(present: false);
        _ = new GameHarness(new HarnessOptions { vibrator = absent });
        HapticFeedbackGenerator.Haptic(FeedbackType.HeavyImpact, false);
        // HasVibrator is false here, and the generator must check it before sending, since the
        // recorder would write down any call it received.
        Assert.Empty(absent.calls);
    }
}
