/*
 * Holds one fight's starting state and its frame-by-frame events, and converts them to a compact
 * byte array and back. Write and Read walk the same fields in the same order with no names or tags
 * between them, so a change to one needs the same change in the other and a new format version.
 * Steps is the backbone: the frame numbers in Scales, Taps and Waves are 1-based positions in it.
 * Those lists must stay in rising frame order because only the gaps are stored. The nested Writer
 * and Reader mirror each other, and Read checks ranges as it goes, throwing FormatException.
 */
using System.Text;

namespace Halvorin.Game.Combat;

/// <summary>
/// What one player did in one fight, and what the fight started from: enough to fight it again headless and get
/// the same score. Frames are counted from the fight's start (the first frame after it is frame 1); each keeps its
/// real time step, and game time's factor is kept only where it changes. Written compactly: frame steps
/// delta-coded, frames of taps, scale changes and waves as varint gaps.
/// </summary>
public sealed class FightRecording
{
    /// <summary>Format of <see cref="Write"/>; a reader refuses any other.</summary>
    public const byte FormatVersion = 1;

    /// <summary>Largest recording taken or read (a fight of hours at a high frame rate fits).</summary>
    public const int MaxBytes = 512 * 1024;

    /// <summary>Most frames recorded: four hours at 120 frames a second.</summary>
    public const int MaxFrames = 4 * 3600 * 120;

    /// <summary>
    /// Checked twice: the recorder overflows when the list is this long, and Read refuses a larger
    /// count.
    /// </summary>
    public const int MaxWaves = 20_000;
    /// <summary>
    /// Sizes the recorder's touch buffer, so further touches in the same frame are left out.
    /// </summary>
    public const int MaxTouchesPerFrame = 3;
    /// <summary>
    /// These codes end up inside the packed byte of each tap entry, so renumbering them changes the
    /// meaning of recordings already written.
    /// </summary>
    public const int TouchOther = 0;
    public const int TouchLeft = 1;
    public const int TouchRight = 2;
    public const int TouchCorner = 3;

    private static ReadOnlySpan<byte> Magic => "HVR"u8;

    /// <summary>
    /// Stored as a single byte, and Read accepts just the two named values.
    /// </summary>
    public FightMode Mode { get; set; } = FightMode.Survival;

    /// <summary>The rules' generator and the waves' generator were seeded from this at the fight's start.</summary>
    public int Seed { get; set; }

    /// <summary>Game time at the fight's start (the abilities' ready times are absolute game times).</summary>
    public double StartGameTime { get; set; }

    /// <summary>
    /// The equipment defaults stay in place when the recorder finds fewer than two item categories.
    /// Each id may take at most 64 UTF-8 bytes to be readable again.
    /// </summary>
    public string WeaponId { get; set; } = "";
    public int WeaponLevel { get; set; } = 1;
    public string HatId { get; set; } = "";
    public int HatLevel { get; set; } = 1;
    public int Mastery { get; set; }
    public bool RangeMarkers { get; set; } = true;
    public bool Tutorial1Played { get; set; } = true;
    public bool Tutorial2Played { get; set; } = true;
    public bool Tutorial3Played { get; set; } = true;
    public int Tutorial2ReplayState { get; set; }
    public int Tutorial3ReplayState { get; set; }

    /// <summary>Survival: the score stone was used for this run.</summary>
    public bool ScoreStone { get; set; }

    /// <summary>Duel: the opponent's published points multiplier (0 counts as none).</summary>
    public float Multiplier { get; set; }

    /// <summary>
    /// The recorder copies these four from the wave spawner, and leaves the defaults when there is
    /// none.
    /// </summary>
    public float Speed { get; set; }
    public float Variety { get; set; } = 1;
    public int NumberOfWaves { get; set; }
    public int StartingWave { get; set; }

    public float FighterX { get; set; }
    /// <summary>
    /// Just the sign survives writing, as one flag bit: a negative side reads back as -1, zero or
    /// more as 1.
    /// </summary>
    public int FighterSide { get; set; } = 1;
    public bool HatOn { get; set; } = true;
    public float LightningProcTime { get; set; }
    public float SlowTimeProcTime { get; set; }

    /// <summary>Each recorded frame's real time step in seconds.</summary>
    public FrameSteps Steps { get; } = new();

    /// <summary>Where game time's factor changed; it is 1 until the first.</summary>
    public List<RecordedScale> Scales { get; } = new();

    /// <summary>
    /// The recorder adds at most one tap entry per frame, while several waves may share a frame and
    /// are then stored with a gap of 0.
    /// </summary>
    public List<RecordedTaps> Taps { get; } = new();
    public List<RecordedWave> Waves { get; } = new();

    /// <summary>The score the game counted for this fight.</summary>
    public int Score { get; set; }

    public int FrameCount => Steps.Count;

    /// <summary>Seconds of game time the recorded frames add up to.</summary>
    public double GameSeconds
    {
        get
        {
            double sum = 0;
            float scale = 1;
            int next = 0, frame = 0;
            foreach (float step in Steps)
            {
                frame++;
                // A change counts from its own frame on. With three steps of 0.02 s and a factor
                // of 0.5 from frame 2, the sum is 0.02 + 0.01 + 0.01 = 0.04. If several changes
                // name one frame, the last wins.
                while (next < Scales.Count && Scales[next].Frame <= frame)
                    scale = Scales[next++].Scale;
                sum += step * scale;
            }
            return sum;
        }
    }

    public byte[] Write()
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.Byte(FormatVersion);
        w.Byte((byte)Mode);
        w.Int32(Seed);
        w.Double(StartGameTime);
        w.Text(WeaponId);
        // Levels, mastery and wave counts must not be negative: the cast would turn -1 into
        // 4294967295, which Read refuses as over its limit.
        w.UInt((uint)WeaponLevel);
        w.Text(HatId);
        w.UInt((uint)HatLevel);
        w.UInt((uint)Mastery);
        // One bit per yes/no value, tested with the same masks in Read. The property defaults give
        // 1 + 2 + 4 + 8 + 32 = 47, and a fighter facing left adds 64.
        int flags = (RangeMarkers ? 1 : 0) | (Tutorial1Played ? 2 : 0) | (Tutorial2Played ? 4 : 0) | (Tutorial3Played ? 8 : 0) |
                    (ScoreStone ? 16 : 0) | (HatOn ? 32 : 0) | (FighterSide < 0 ? 64 : 0);
        w.Byte((byte)flags);
        w.Byte((byte)Tutorial2ReplayState);
        w.Byte((byte)Tutorial3ReplayState);
        w.Single(Multiplier);
        w.Single(Speed);
        w.Single(Variety);
        w.UInt((uint)NumberOfWaves);
        w.UInt((uint)StartingWave);
        w.Single(FighterX);
        w.Single(LightningProcTime);
        w.Single(SlowTimeProcTime);

        // The count goes first because Read uses it to know when the runs of steps are complete.
        w.UInt((uint)Steps.Count);
        Steps.WriteRuns(w.Byte);
        w.UInt((uint)Scales.Count);
        // Each list starts counting from 0 again. Frames 10, 250 and 251 are written as 10, 240
        // and 1, which keeps most gaps to a byte or two.
        int at = 0;
        foreach (var s in Scales)
        {
            w.UInt((uint)(s.Frame - at));
            at = s.Frame;
            w.Single(s.Scale);
        }
        w.UInt((uint)Taps.Count);
        at = 0;
        foreach (var t in Taps)
        {
            w.UInt((uint)(t.Frame - at));
            at = t.Frame;
            w.Byte(t.Packed);
        }
        w.UInt((uint)Waves.Count);
        at = 0;
        foreach (var wave in Waves)
        {
            w.UInt((uint)(wave.Frame - at));
            at = wave.Frame;
            w.Wave(wave.Wave);
            w.Single(wave.Speed);
        }
        w.Signed(Score);
        return w.ToArray();
    }

    /// <summary>Reads a recording; a malformed, oversized or foreign one throws <see cref="FormatException"/> naming why.</summary>
    public static FightRecording Read(byte[] data)
    {
        // Refused before any parsing, so an oversized array costs no further work.
        if (data.Length > MaxBytes)
            throw new FormatException($"recording of {data.Length} bytes is over {MaxBytes}");
        var r = new Reader(data);
        if (!r.Take(Magic.Length).SequenceEqual(Magic))
            throw new FormatException("not a fight recording");
        byte version = r.Byte();
        if (version != FormatVersion)
            throw new FormatException($"recording format {version}, this build reads {FormatVersion}");
        var rec = new FightRecording();
        // The raw byte is checked before the cast, since casting to an enum accepts any number.
        byte mode = r.Byte();
        if (mode is not ((byte)FightMode.Survival or (byte)FightMode.Duel))
            throw new FormatException($"unknown fight mode {mode}");
        rec.Mode = (FightMode)mode;
        rec.Seed = r.Int32();
        rec.StartGameTime = r.Double();
        rec.WeaponId = r.Text();
        rec.WeaponLevel = r.Count(1000, "weapon level");
        rec.HatId = r.Text();
        rec.HatLevel = r.Count(1000, "hat level");
        rec.Mastery = r.Count(1_000_000, "mastery");
        int flags = r.Byte();
        rec.RangeMarkers = (flags & 1) != 0;
        rec.Tutorial1Played = (flags & 2) != 0;
        rec.Tutorial2Played = (flags & 4) != 0;
        rec.Tutorial3Played = (flags & 8) != 0;
        rec.ScoreStone = (flags & 16) != 0;
        rec.HatOn = (flags & 32) != 0;
        rec.FighterSide = (flags & 64) != 0 ? -1 : 1;
        rec.Tutorial2ReplayState = r.Byte();
        rec.Tutorial3ReplayState = r.Byte();
        rec.Multiplier = r.Finite("multiplier");
        rec.Speed = r.Finite("speed");
        rec.Variety = r.Finite("variety");
        rec.NumberOfWaves = r.Count(1_000_000, "wave count");
        rec.StartingWave = r.Count(1_000_000, "starting wave");
        rec.FighterX = r.Finite("fighter position");
        rec.LightningProcTime = r.Single();
        rec.SlowTimeProcTime = r.Single();

        // This count also bounds what follows: no event may name a later frame, so a recording of
        // 0 frames can hold no events.
        int frames = r.Count(MaxFrames, "frames");
        // The value the next step's key is predicted from. It is a signed long so that a key below
        // 0 or above the uint range shows up in the check instead of wrapping.
        long reference = 0;
        while (rec.Steps.Count < frames)
        {
            // The lowest bit says whether a repeat count follows; the rest is a zigzag difference
            // from the reference. Token 12 gives zigzag 6, so +3 and no repeats; token 11 gives
            // zigzag 5, so -3 with a repeat count after it.
            ulong token = r.VarInt();
            ulong zigzag = token >> 1;
            long key = reference + ((long)(zigzag >> 1) ^ -(long)(zigzag & 1));
            // Repeats come on top of the first step, hence the -1: with 40 of 100 frames read, at
            // most 59 repeats are allowed, and the run ends exactly at frame 100.
            int repeats = (token & 1) != 0 ? r.Count(frames - rec.Steps.Count - 1, "repeated steps") : 0;
            if (key < 0 || key > uint.MaxValue)
                throw new FormatException($"frame {rec.Steps.Count + 1}: step out of range");
            float step = FrameSteps.StepOf((uint)key);
            if (!float.IsFinite(step) || step < 0 || step > 1)
                throw new FormatException($"frame {rec.Steps.Count + 1}: step of {step} s");
            for (int k = 0; k <= repeats; k++)
            {
                rec.Steps.Add(step);
                // Moves on after each step, repeats included, because the next difference is taken
                // from where the whole run leaves the reference.
                reference = FrameSteps.NextReference(reference, key);
            }
        }
        int scales = r.Count(frames, "scale changes");
        int at = 0;
        for (int i = 0; i < scales; i++)
        {
            at = r.Frame(at, frames);
            float scale = r.Finite("time scale");
            // A factor of 0 is valid: frames still pass while game time stands still.
            if (scale < 0 || scale > 4)
                throw new FormatException($"frame {at}: time scale {scale}");
            rec.Scales.Add(new RecordedScale(at, scale));
        }
        int taps = r.Count(frames, "tap frames");
        at = 0;
        for (int i = 0; i < taps; i++)
        {
            at = r.Frame(at, frames);
            rec.Taps.Add(new RecordedTaps(at, r.Byte()));
        }
        // Limited by its own maximum and not by the frame count, since one frame may hold several
        // waves.
        int waves = r.Count(MaxWaves, "waves");
        at = 0;
        for (int i = 0; i < waves; i++)
        {
            at = r.Frame(at, frames);
            string wave = r.Wave();
            rec.Waves.Add(new RecordedWave(at, wave, r.Finite("wave speed")));
        }
        // Kept as a long until its range is checked, so a value too large for an int is refused
        // and not cut down.
        long score = r.Signed();
        if (score < 0 || score > int.MaxValue)
            throw new FormatException($"score {score}");
        rec.Score = (int)score;
        // Leftover bytes mean the data and this layout disagree, so the whole recording is
        // refused.
        if (!r.AtEnd)
            throw new FormatException("bytes after the recording");
        return rec;
    }

    /// <summary>A real frame step rounded to the grid the recording keeps in the fewest bytes.</summary>
    public static float OnStepGrid(float seconds) =>
        seconds > 0 && seconds < 1 ? MathF.Round(seconds * FrameSteps.StepGrid) / FrameSteps.StepGrid : seconds;

    private sealed class Writer
    {
        private readonly List<byte> bytes = new(1024);

        public byte[] ToArray() => bytes.ToArray();

        public void Byte(byte b) => bytes.Add(b);

        public void Bytes(ReadOnlySpan<byte> span)
        {
            foreach (byte b in span)
                bytes.Add(b);
        }

        /// <summary>
        /// Seven bits per byte, lowest first, with the top bit set while more follow: 300 becomes
        /// AC 02 in hex, and values under 128 take one byte.
        /// </summary>
        public void UInt(uint value)
        {
            while (value >= 0x80)
            {
                bytes.Add((byte)(value | 0x80));
                value >>= 7;
            }
            bytes.Add((byte)value);
        }

        /// <summary>
        /// Zigzag puts the sign in the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3 and small
        /// negative numbers stay short.
        /// </summary>
        public void Signed(long value)
        {
            ulong zigzag = (ulong)((value << 1) ^ (value >> 63));
            while (zigzag >= 0x80)
            {
                bytes.Add((byte)(zigzag | 0x80));
                zigzag >>= 7;
            }
            bytes.Add((byte)zigzag);
        }

        /// <summary>
        /// Lowest byte first whatever the machine's own order; Reader.Int32 joins them the same
        /// way.
        /// </summary>
        public void Int32(int value)
        {
            for (int i = 0; i < 4; i++)
                bytes.Add((byte)(value >> (8 * i)));
        }

        /// <summary>
        /// Stores the exact bits, so a float comes back without rounding.
        /// </summary>
        public void Single(float value) => Int32(BitConverter.SingleToInt32Bits(value));

        public void Double(double value)
        {
            long bits = BitConverter.DoubleToInt64Bits(value);
            for (int i = 0; i < 8; i++)
                bytes.Add((byte)(bits >> (8 * i)));
        }

        /// <summary>
        /// The length counts UTF-8 bytes, not characters, as Reader.Text takes that many bytes.
        /// </summary>
        public void Text(string value)
        {
            var utf8 = Encoding.UTF8.GetBytes(value);
            UInt((uint)utf8.Length);
            Bytes(utf8);
        }

        /// <summary>A wave of slot digits in the usual form packs into 10 bytes; anything else goes as text.</summary>
        public void Wave(string wave)
        {
            // The leading byte tells the reader which form follows: 0 for text, 1 for packed
            // slots.
            if (!IsPackable(wave))
            {
                Byte(0);
                Text(wave);
                return;
            }
            Byte(1);
            int acc = 0, n = 0;
            foreach (char c in Slots(wave))
            {
                // Four slots share a byte, the first in the lowest bits: "3102" gives 3 + 4 + 0 +
                // 128 = 135. The 40 slots fill 10 bytes exactly, so nothing is left over after the
                // loop.
                acc |= (c - '0') << (2 * n);
                if (++n == 4)
                {
                    Byte((byte)acc);
                    acc = n = 0;
                }
            }
        }
    }

    private static bool IsPackable(string wave)
    {
        // The length is tested first because slicing a shorter string would throw. The separator
        // must match exactly, since packing drops it and the reader puts the standard one back.
        if (wave.Length != NpcManager.WaveStringLength || !wave.AsSpan(20, 3).SequenceEqual(NpcManager.Separator))
            return false;
        foreach (char c in Slots(wave))
        {
            if (c is < '0' or > '3')
                return false;
        }
        return true;
    }

    /// <summary>
    /// Yields the 40 slots on both sides of the separator at positions 20 to 22, in the order they
    /// are packed.
    /// </summary>
    private static IEnumerable<char> Slots(string wave)
    {
        for (int i = 0; i < 20; i++)
            yield return wave[i];
        for (int i = 23; i < 43; i++)
            yield return wave[i];
    }

    /// <summary>
    /// A cursor over the data. All reads go through Take, so its length check covers each of them.
    /// </summary>
    private sealed class Reader(byte[] data)
    {
        private int at;

        public bool AtEnd => at == data.Length;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (data.Length - at < count)
                throw new FormatException("recording cut short");
            var span = data.AsSpan(at, count);
            at += count;
            return span;
        }

        public byte Byte() => Take(1)[0];

        public ulong VarInt()
        {
            ulong value = 0;
            // Ten bytes at most, at shifts 0 to 63; a tenth byte that still asks for more is an
            // error.
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                value |= (ulong)(b & 0x7f) << shift;
                if (b < 0x80)
                    return value;
            }
            throw new FormatException("varint too long");
        }

        public long Signed()
        {
            ulong z = VarInt();
            // Undoes Writer.Signed: 5 gives 2 ^ -1 = -3.
            return (long)(z >> 1) ^ -(long)(z & 1);
        }

        public int Count(int max, string what)
        {
            ulong n = VarInt();
            // Compared before narrowing to int, so a huge number cannot wrap into an allowed one.
            if (n > (ulong)max)
                throw new FormatException($"{what}: {n} is over {max}");
            return (int)n;
        }

        public int Frame(int previous, int frames)
        {
            ulong gap = VarInt();
            // Keeps the result between 1 and the frame count. After frame 90 of 100, a gap of 10
            // passes and 11 fails. A gap of 0 repeats the previous frame, so it is refused for the
            // first event, which would land on frame 0.
            if (gap > (ulong)(frames - previous) || (gap == 0 && previous == 0))
                throw new FormatException($"frame past the recording's end after frame {previous}");
            return previous + (int)gap;
        }

        public int Int32()
        {
            var s = Take(4);
            return s[0] | s[1] << 8 | s[2] << 16 | s[3] << 24;
        }

        public float Single() => BitConverter.Int32BitsToSingle(Int32());

        public float Finite(string what)
        {
            float v = Single();
            if (!float.IsFinite(v))
                throw new FormatException($"{what} is not a number");
            return v;
        }

        public double Double()
        {
            var s = Take(8);
            long bits = 0;
            // Runs from the last byte down because the lowest byte was written first.
            for (int i = 7; i >= 0; i--)
                bits = bits << 8 | s[i];
            double v = BitConverter.Int64BitsToDouble(bits);
            if (!double.IsFinite(v))
                throw new FormatException("start time is not a number");
            return v;
        }

        public string Text()
        {
            int length = Count(64, "text length");
            return Encoding.UTF8.GetString(Take(length));
        }

        public string Wave()
        {
            if (Byte() == 0)
                return Text();
            var slots = new char[40];
            for (int i = 0; i < 10; i++)
            {
                byte b = Byte();
                // Takes the slots back out from the lowest bits up, so 135 becomes "3102" again.
                // Masking with 3 keeps each character within '0' to '3'.
                for (int k = 0; k < 4; k++)
                    slots[4 * i + k] = (char)('0' + ((b >> (2 * k)) & 3));
            }
            return new string(slots, 0, 20) + NpcManager.Separator + new string(slots, 20, 20);
        }
    }
}
