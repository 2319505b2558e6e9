namespace Halvorin.Desktop.Audio.Synth;

/// <summary>A stereo mix with a reverb send. Instruments add into it sample by sample.</summary>
internal sealed class Bus
{
    public Bus(int frames)
    {
        Frames = frames;
        Dry = new float[frames * 2];
        Send = new float[frames * 2];
    }

    private float lastPan = float.NaN, panLeft, panRight;

    public int Frames { get; }
    public float[] Dry { get; }
    public float[] Send { get; }

    /// <summary>Adds one mono sample at <paramref name="frame"/>, panned (-1 left … 1 right) with equal power.</summary>
    public void Add(int frame, float sample, float pan, float send)
    {
        if ((uint)frame >= (uint)Frames)
            return;
        if (pan != lastPan)
        {
            float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
            panLeft = MathF.Cos(angle);
            panRight = MathF.Sin(angle);
            lastPan = pan;
        }
        float l = sample * panLeft, r = sample * panRight;
        Dry[2 * frame] += l;
        Dry[2 * frame + 1] += r;
        if (send > 0)
        {
            Send[2 * frame] += l * send;
            Send[2 * frame + 1] += r * send;
        }
    }

    public void AddStereo(int frame, float left, float right, float send)
    {
        if ((uint)frame >= (uint)Frames)
            return;
        Dry[2 * frame] += left;
        Dry[2 * frame + 1] += right;
        Send[2 * frame] += left * send;
        Send[2 * frame + 1] += right * send;
    }

    /// <summary>Dry plus the room, as one interleaved stereo buffer.</summary>
    public float[] Mixdown(float roomSize, float damping, float wet)
    {
        var output = (float[])Dry.Clone();
        new Reverb(roomSize, damping).Process(Send, output, wet);
        return output;
    }
}
