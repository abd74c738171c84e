/*
 * Checks that float samples survive the trip to 16-bit PCM and back, along with the clip's count,
 * length and byte order.
 */
using Hexfill.Engine.Ports;

namespace Hexfill.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void Samples_come_back_within_one_step_little_endian_and_louder_ones_clip()
    {
        float[] samples = [0f, 0.5f, -0.25f, 1f, -1f, 1.5f, -1.5f, 1e-6f];
        var clip = new AudioClip("probe", samples, 22050);

        Assert.Equal(samples.Length, clip.sampleCount);
        Assert.Equal(samples.Length / 22050f, clip.length);

        // 0.5 is 16384 (0x4000): low byte first.
        Assert.Equal([0x00, 0x40], clip.pcm16[2..4]);

        var back = clip.GetSamples();
        // Values beyond ±1 come back as ±1, and 1e-6 is under half a step (1 / 32767), so it
        // becomes 0.
        float[] expected = [0f, 0.5f, -0.25f, 1f, -1f, 1f, -1f, 0f];
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.True(MathF.Abs(back[i] - expected[i]) <= 1.01f / short.MaxValue, $"sample {i}: {back[i]}");
        }
    }
}
