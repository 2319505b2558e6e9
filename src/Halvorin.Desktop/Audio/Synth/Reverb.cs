/*
 * Adds a stereo room tail to audio by feeding one mono input through two filter chains, whose
 * outputs become the left and right sides. In each chain eight parallel combs build the decaying
 * echoes, and four allpasses in series then smear their sum into a denser tail. The delay lines
 * keep their contents between calls, so consecutive blocks join up, and one instance should serve
 * one signal. Processing stops with the buffer, so a caller that wants the tail must leave silence
 * at the end.
 */
namespace Halvorin.Desktop.Audio.Synth;

/// <summary>A plain comb-and-allpass room (Schroeder's arrangement, tuned like the well-known public-domain one).</summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    /// <summary>
    /// Extra frames on each right-hand delay line, 1139 against 1116 for the first comb, so the two
    /// sides echo at different times and the sound gets width.
    /// </summary>
    private const int StereoSpread = 23;

    private readonly Channel left, right;

    public Reverb(float roomSize, float damping)
    {
        left = new Channel(0, roomSize, damping);
        right = new Channel(StereoSpread, roomSize, damping);
    }

    /// <summary>Adds the wet signal of a stereo send buffer into the stereo output buffer.</summary>
    public void Process(float[] sendStereo, float[] outStereo, float wet)
    {
        int frames = sendStereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float input = (sendStereo[2 * f] + sendStereo[2 * f + 1]) * 0.5f * 0.03f;
            outStereo[2 * f] += left.Process(input) * wet;
            outStereo[2 * f + 1] += right.Process(input) * wet;
        }
    }

    /// <summary>Mono in place: dry plus wet.</summary>
    public void ProcessMono(float[] data, float wet)
    {
        for (int i = 0; i < data.Length; i++)
        {
            float input = data[i] * 0.03f;
            data[i] += (left.Process(input) + right.Process(input)) * 0.5f * wet;
        }
    }

    private sealed class Channel
    {
        private readonly float[][] combs;
        private readonly int[] combIndex;
        private readonly float[] combStore;
        private readonly float[][] allpasses;
        private readonly int[] allpassIndex;
        private readonly float feedback, damp;

        public Channel(int spread, float roomSize, float damping)
        {
            combs = CombTuning.Select(t => new float[t + spread]).ToArray();
            combIndex = new int[combs.Length];
            combStore = new float[combs.Length];
            allpasses = AllpassTuning.Select(t => new float[t + spread]).ToArray();
            allpassIndex = new int[allpasses.Length];
            // Feedback runs from 0.7 to 0.98; staying below 1 is what makes the echoes die away.
            feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
            damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        }

        public float Process(float input)
        {
            float output = 0;
            for (int i = 0; i < combs.Length; i++)
            {
                var buf = combs[i];
                int idx = combIndex[i];
                float y = buf[idx];
                // A one-pole low-pass inside the loop: a higher damp makes every round trip lose
                // more treble.
                combStore[i] = y * (1f - damp) + combStore[i] * damp;
                buf[idx] = input + combStore[i] * feedback;
                combIndex[i] = idx + 1 == buf.Length ? 0 : idx + 1;
                output += y;
            }
            for (int i = 0; i < allpasses.Length; i++)
            {
                var buf = allpasses[i];
                int idx = allpassIndex[i];
                float b = buf[idx];
                buf[idx] = output + b * 0.5f;
                output = b - output;
                allpassIndex[i] = idx + 1 == buf.Length ? 0 : idx + 1;
            }
            return output;
        }
    }
}
