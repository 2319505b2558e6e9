namespace Halvorin.Desktop.Audio.Synth;

/// <summary>What makes one soundtrack its own: tempo, key, scale, lead voice, how hard the drums drive.</summary>
internal sealed record TrackStyle(
    int Index,
    float Bpm,
    int RootMidi,
    int[] Scale,
    int Drive,
    bool FluteLead,
    bool KotoArps,
    int Bars)
{
    public const float TailSeconds = 3f;

    private static readonly int[] MinorPentatonic = { 0, 3, 5, 7, 10 };
    private static readonly int[] Hirajoshi = { 0, 2, 3, 7, 8 };
    private static readonly int[] Yo = { 0, 2, 5, 7, 9 };
    private static readonly int[] Iwato = { 0, 1, 5, 6, 10 };

    /// <summary>0 and 1 are calm (menus), 2 sits between, 3 to 8 drive harder and faster, so a faster fight sounds fiercer.</summary>
    public static readonly TrackStyle[] All =
    {
        new(0, 72, 62, MinorPentatonic, 0, FluteLead: true, KotoArps: true, Bars: 20),
        new(1, 80, 57, Yo, 1, FluteLead: false, KotoArps: true, Bars: 22),
        new(2, 92, 64, Hirajoshi, 2, FluteLead: true, KotoArps: false, Bars: 24),
        new(3, 100, 55, MinorPentatonic, 3, FluteLead: false, KotoArps: true, Bars: 24),
        new(4, 110, 60, Hirajoshi, 4, FluteLead: true, KotoArps: false, Bars: 28),
        new(5, 120, 54, MinorPentatonic, 5, FluteLead: false, KotoArps: true, Bars: 28),
        new(6, 130, 62, Iwato, 6, FluteLead: true, KotoArps: true, Bars: 32),
        new(7, 140, 59, Hirajoshi, 7, FluteLead: false, KotoArps: true, Bars: 32),
        new(8, 152, 52, MinorPentatonic, 8, FluteLead: true, KotoArps: true, Bars: 36),
    };

    /// <summary>Sixteenth-note step length in sample frames (whole frames, so the length is known before rendering).</summary>
    public int StepFrames => (int)MathF.Round(Dsp.SampleRate * 60f / Bpm / 4f);

    public int FrameCount => Bars * 16 * StepFrames + Dsp.Frames(TailSeconds);

    /// <summary>Midi note of a scale degree counted from the root; degrees past the scale climb octaves.</summary>
    public int Note(int degree)
    {
        int n = Scale.Length;
        int octave = (int)Math.Floor(degree / (double)n);
        int step = degree - octave * n;
        return RootMidi + octave * 12 + Scale[step];
    }
}
