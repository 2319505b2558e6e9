using System.Collections;

namespace Halvorin.Game.Combat;

/// <summary>
/// The real time steps of a recording's frames, kept as the recording writes them: each run of equal steps is one
/// token against a reference that follows the steps slowly, so a fight recorded at a steady step takes no memory as
/// it goes and a window's scattered steps about a byte a frame. Read back in order, frame by frame.
/// </summary>
public sealed class FrameSteps : IEnumerable<float>
{
    /// <summary>Frame steps on a grid of 2^-14 s are written as their grid count; anything else as its bits.</summary>
    internal const float StepGrid = 16384f;

    private const uint GridLimit = 1u << 23;

    private byte[] bytes = Array.Empty<byte>();
    private int length;

    // The run still open (its token is written when a different step ends it) and the reference after the runs before.
    private long runKey;
    private int runRepeats;
    private long reference;
    private int version;

    public int Count { get; private set; }

    /// <summary>Bytes the closed runs take; the open run adds a few more when written.</summary>
    internal int EncodedLength => length;

    /// <summary>Room for <paramref name="bytes"/> of runs before the store grows.</summary>
    internal void EnsureCapacity(int bytes)
    {
        if (this.bytes.Length < bytes)
            Array.Resize(ref this.bytes, bytes);
    }

    public void Add(float step)
    {
        long key = StepKey(step);
        version++;
        if (Count > 0 && key == runKey)
        {
            runRepeats++;
            Count++;
            return;
        }
        if (Count > 0)
            CloseRun();
        runKey = key;
        runRepeats = 0;
        Count++;
    }

    public void AddRange(IEnumerable<float> steps)
    {
        foreach (float step in steps)
            Add(step);
    }

    /// <summary>The runs as the recording's bytes: every closed run, then the open one.</summary>
    internal void WriteRuns(Action<byte> write)
    {
        foreach (byte b in bytes.AsSpan(0, length))
            write(b);
        if (Count == 0)
            return;
        Span<byte> open = stackalloc byte[16];
        int n = Encode(open, runKey - reference, runRepeats);
        foreach (byte b in open[..n])
            write(b);
    }

    private void CloseRun()
    {
        if (bytes.Length - length < 16)
            Array.Resize(ref bytes, Math.Max(256, bytes.Length * 2));
        length += Encode(bytes.AsSpan(length), runKey - reference, runRepeats);
        for (int k = 0; k <= runRepeats; k++)
            reference = NextReference(reference, runKey);
    }

    // A step against the reference, its lowest bit saying whether a count of repeats follows.
    private static int Encode(Span<byte> into, long delta, int repeats)
    {
        ulong token = ((ulong)((delta << 1) ^ (delta >> 63)) << 1) | (repeats > 0 ? 1UL : 0UL);
        int n = VarInt(into, token);
        if (repeats > 0)
            n += VarInt(into[n..], (uint)repeats);
        return n;
    }

    private static int VarInt(Span<byte> into, ulong value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            into[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[n++] = (byte)value;
        return n;
    }

    /// <summary>
    /// Steps are written against a reference that follows them slowly (an eighth of each difference): a window's
    /// steps scatter around their rate, and against the last step alone the scatter would count twice. A jump (into
    /// or out of steps off the grid) moves the reference at once.
    /// </summary>
    internal static long NextReference(long reference, long key) =>
        Math.Abs(key - reference) > 1 << 20 ? key : reference + ((key - reference) >> 3);

    internal static long StepKey(float step)
    {
        float grid = step * StepGrid;
        if (grid >= 0 && grid < GridLimit && grid == MathF.Floor(grid))
            return (long)grid;
        return (uint)BitConverter.SingleToInt32Bits(step);
    }

    // Bits of every normal positive float are at least 2^23: below that a key is a grid count.
    internal static float StepOf(uint key) => key < GridLimit ? key / StepGrid : BitConverter.Int32BitsToSingle((int)key);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<float> IEnumerable<float>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The steps in frame order, as a reader of the written recording gets them.</summary>
    public struct Enumerator : IEnumerator<float>
    {
        private readonly FrameSteps steps;
        private readonly int version;
        private int at, left, taken;
        private long reference;
        private float current;

        internal Enumerator(FrameSteps steps)
        {
            this.steps = steps;
            version = steps.version;
            at = left = taken = 0;
            reference = 0;
            current = 0;
        }

        public readonly float Current => current;

        readonly object IEnumerator.Current => current;

        public bool MoveNext()
        {
            if (version != steps.version)
                throw new InvalidOperationException("the steps changed while they were read");
            if (taken == steps.Count)
                return false;
            taken++;
            if (left > 0)
            {
                left--;
                return true;
            }
            long key;
            if (at < steps.length)
            {
                ulong token = ReadVarInt();
                ulong zigzag = token >> 1;
                key = reference + ((long)(zigzag >> 1) ^ -(long)(zigzag & 1));
                left = (token & 1) != 0 ? (int)ReadVarInt() : 0;
            }
            else
            {
                key = steps.runKey;
                left = steps.runRepeats;
            }
            for (int k = 0; k <= left; k++)
                reference = NextReference(reference, key);
            current = StepOf((uint)key);
            return true;
        }

        private ulong ReadVarInt()
        {
            ulong value = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = steps.bytes[at++];
                value |= (ulong)(b & 0x7f) << shift;
                if (b < 0x80)
                    return value;
            }
        }

        public void Reset() => this = new Enumerator(steps);

        public readonly void Dispose()
        {
        }
    }
}
