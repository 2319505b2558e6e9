using System.Security.Cryptography;
using Halvorin.Game.Combat;

namespace Halvorin.Tests.Replay;

/// <summary>
/// A recording keeps its frame steps as it writes them: the written bytes must stay those of the format the server
/// reads (pinned here as their hash), and the steps read back must be the ones recorded.
/// </summary>
public class FrameStepsTests
{
    [Theory]
    [InlineData(0, 90, "A9D96A9D80E626B5")]
    [InlineData(1, 611, "1F9EBD08B7944980")]
    [InlineData(2, 70, "A100B13D29FC7CD8")]
    public void StepsAreWrittenInTheFormatAndReadBackAsRecorded(int sequence, int length, string hash)
    {
        var steps = Sequence(sequence);
        var recording = new FightRecording();
        foreach (float step in steps)
            recording.Steps.Add(step);
        Assert.Equal(steps.Length, recording.FrameCount);
        var bytes = recording.Write();
        Assert.Equal((length, hash), (bytes.Length, Convert.ToHexString(SHA256.HashData(bytes))[..16]));

        var read = FightRecording.Read(bytes);
        // -0 is kept as the 0 it is written as.
        Assert.Equal(steps.Select(s => s == 0 ? 0 : s), read.Steps);
        Assert.Equal(read.Steps, recording.Steps);
        Assert.Equal(bytes, read.Write());
    }

    private static float[] Sequence(int which)
    {
        switch (which)
        {
            case 0:
                // Repeats on and off the grid, a jump, zero, negative zero, the longest step.
                return new[] { 1 / 60f, 1 / 60f, 1 / 60f, 273 / 16384f, 273 / 16384f, 0.0171f, 0.5f, 0f, -0f, 1f, 1 / 60f };
            case 1:
                // A window's frames: around 1/60 s on the grid, now and then a long one on or off it.
                var random = new Random(7);
                var window = new float[400];
                for (int i = 0; i < window.Length; i++)
                {
                    double r = random.NextDouble();
                    window[i] = r < 0.01 ? 0.031f + (float)random.NextDouble() * 0.02f
                        : r < 0.1 ? FightRecording.OnStepGrid(0.031f + (float)random.NextDouble() * 0.02f)
                        : (273 + random.Next(-6, 7)) / 16384f;
                }
                return window;
            default:
                // A long steady run, then a few long frames.
                return Enumerable.Repeat(1 / 120f, 5000).Concat(Enumerable.Repeat(0.25f, 3)).ToArray();
        }
    }
}
