using Hexfill.Engine.Ports;
using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Tests.Presentation.Audio;

/// <summary>The made sounds are there, start and end in silence, and sit at sensible levels.</summary>
public class SynthesisedSoundsTests
{
    private static float Peak(float[] s)
    {
        var peak = 0f;
        foreach (var x in s)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        return peak;
    }

    private static float Db(float amplitude) => 20f * MathF.Log10(amplitude);

    [Fact]
    public void Every_effect_is_click_free_and_peaks_between_minus_12_and_minus_3_dBFS()
    {
        var fx = GameSounds.Effects;
        AudioClip[] all =
        [
            fx.buttonClick, fx.addGems, fx.addScoreTick, fx.addGemsTick, fx.newBestScore, fx.applause, fx.endGame,
            fx.purchaseGems, fx.purchasePremium, fx.blockPick, fx.blockPlace, fx.blockReset, fx.countdownTick, .. fx.lineBreaks,
        ];

        var names = new HashSet<string>();
        foreach (var clip in all)
        {
            Assert.True(names.Add(clip.name), clip.name);
            Assert.Equal(GameSounds.SampleRate, clip.frequency);
            Assert.InRange(clip.length, 0.05f, 3f);
            var samples = clip.GetSamples();
            Assert.InRange(Db(Peak(samples)), -12f, -2.9f);
            Assert.True(MathF.Abs(samples[0]) < 1e-3f && MathF.Abs(samples[^1]) < 1e-3f, $"{clip.name} starts or ends on a step");
        }

        // More lines, a longer run of chimes.
        for (var i = 1; i < fx.lineBreaks.Length; i++)
        {
            Assert.True(fx.lineBreaks[i].length > fx.lineBreaks[i - 1].length, fx.lineBreaks[i].name);
        }
    }

    [Fact]
    public async Task Music_is_a_long_quiet_seamless_loop()
    {
        var track = await MusicTrack.Track;
        var s = track.GetSamples();

        Assert.InRange(track.length, 90f, 180f);
        Assert.InRange(Db(Peak(s)), -12f, -10f);

        // No step where the loop wraps: the jump from last to first sample is like any other neighbour step.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, "the loop seam jumps");

        // Not silent anywhere for long: every 5-second window carries sound.
        var window = 5 * track.frequency;
        for (var start = 0; start + window <= s.Length; start += window)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += s[i] * s[i];
            }

            Assert.True(Math.Sqrt(sum / window) > 0.005, $"near silence at {start / track.frequency} s");
        }
    }
}
