/*
 * Builds each effect in the caller's Mono: layers of noise, tones, thuds and metal are added to
 * its buffer, then Drive and Room reshape what is there, and Finish scales it to a peak and
 * returns that same buffer. The order matters, since a layer added after Drive or Room escapes
 * them. The screams share Voice, while Sting and Panel each serve a pair of opposite effects.
 * Musical effects play Instruments onto a stereo Bus and fold it down to mono. Random draws come
 * from the Mono's own Rng, so adding or moving a layer changes the draws of later ones.
 */
namespace Halvorin.Desktop.Audio.Synth;

/// <summary>Every sound effect of the game: each render takes its clip's variant number, so a group's clips differ.</summary>
internal static class Effects
{
    /// <summary>
    /// Centre frequencies in Hz for the three band filters in Voice, one entry per filter, lowest
    /// first. Voice indexes 0 to 2, so a new vowel needs three entries.
    /// </summary>
    private static readonly float[] AhFormants = { 730, 1090, 2440 };
    private static readonly float[] UhFormants = { 640, 1190, 2390 };
    private static readonly float[] OhFormants = { 570, 840, 2410 };
    private static readonly float[] EhFormants = { 530, 1840, 2480 };
    private static readonly float[] EeFormants = { 300, 2250, 3000 };

    public static float[] Swing(Mono m, int v)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        // The fraction of the clip at which the Bump argument reaches 0.5, so variant 0 gets there
        // 35% of the way through and variant 2 at 55%.
        float peakAt = 0.35f + 0.1f * v;
        float top = 1800f + 500f * v;
        // The envelope's argument is capped at 1, which variant 0 reaches at 70% of the clip; from
        // there it holds the value of Bump(1).
        m.Noise(0, len, t => 300f + top * Dsp.Bump(t / len * 0.5f / peakAt + 0.0f), 2.2f,
            t => MathF.Pow(Dsp.Bump(Math.Min(t / len / (peakAt * 2f), 1f)), 1.5f), 1f);
        // The thin whistle of the edge cutting air.
        m.Noise(0, len, t => 900f + top * 1.3f * Dsp.Bump(t / len * 0.5f / peakAt), 9f,
            t => Dsp.Bump(Math.Min(t / len / (peakAt * 2f), 1f)), 0.5f);
        return m.Finish(0.7f);
    }

    public static float[] UnarmedHit(Mono m, int v)
    {
        m.Thud(0, 140f + 20 * v, 55f, 0.16f, 1f);
        m.Noise(0, 0.06f, _ => 1100f + 300 * v, 1.2f, t => Dsp.Perc(t, 0.0005f, 0.04f), 0.9f);
        m.Noise(0.005f, 0.12f, _ => 400f, 0.8f, t => Dsp.Perc(t, 0.002f, 0.09f), 0.5f, lowPass: true);
        // Drive comes after the layers so that tanh squashes their sum; Finish then sets the
        // level, so 1.8 changes the density of the sound, not its peak.
        m.Drive(1.8f);
        return m.Finish(0.9f);
    }

    public static float[] ClawHit(Mono m, int v)
    {
        for (int k = 0; k < 3; k++)
        {
            // Three rakes follow each other, wider apart in higher variants: variant 1 starts them
            // at 0, 0.043 and 0.086 s, at gains 0.8, 0.65 and 0.5.
            float at = k * (0.035f + 0.008f * v);
            float from = 6500f - 600 * k, to = 2500f;
            m.Noise(at, 0.07f, t => Dsp.Glide(from, to, t / 0.06f), 2.5f, t => Dsp.Perc(t, 0.002f, 0.05f), 0.8f - 0.15f * k);
        }
        m.Thud(0.01f, 120f, 60f, 0.14f, 0.7f);
        m.Room(0.3f, 0.4f);
        return m.Finish(0.85f);
    }

    public static float[] DaggerHit(Mono m, int v)
    {
        // Metal shortens and softens each further partial: the third sits near 6266 Hz for variant
        // 0 and rings 0.09 / 1.7, about 0.053 s. The thud follows 0.02 s later, so the blade is
        // heard before the body.
        m.Metal(0, 2600f + 250 * v, new[] { 1f, 1.53f, 2.41f }, 0.09f, 0.35f);
        m.Noise(0, 0.08f, t => Dsp.Glide(7000f, 2500f, t / 0.06f), 1.5f, t => Dsp.Perc(t, 0.001f, 0.06f), 0.9f);
        m.Thud(0.02f, 170f, 80f, 0.12f, 0.8f);
        m.Noise(0.02f, 0.15f, _ => 700f, 1f, t => Dsp.Perc(t, 0.003f, 0.1f), 0.4f);
        m.Room(0.3f, 0.3f);
        return m.Finish(0.85f);
    }

    public static float[] SwordHit(Mono m, int v)
    {
        m.Noise(0, 0.16f, t => Dsp.Glide(6500f - 500 * v, 1200f, t / 0.14f), 1.6f, t => Dsp.Perc(t, 0.002f, 0.13f), 1f);
        // The variant raises the metal while lowering the start of the sweep above. At variant 2
        // the top partial is already near 1430 * 8.93 = 12770 Hz; a higher base must keep it below
        // half the sample rate or it folds back as a false tone.
        m.Metal(0, 1150f + 140 * v, new[] { 1f, 2.76f, 5.4f, 8.93f }, 0.35f, 0.25f);
        m.Thud(0.015f, 150f, 60f, 0.2f, 0.9f);
        m.Noise(0.03f, 0.25f, _ => 500f, 0.9f, t => Dsp.Perc(t, 0.005f, 0.18f), 0.35f);
        m.Room(0.4f, 0.45f);
        return m.Finish(0.9f);
    }

    public static float[] AxeHit(Mono m, int v)
    {
        m.Thud(0, 110f + 10 * v, 40f, 0.3f, 1.2f);
        m.Noise(0, 0.12f, _ => 1300f + 200 * v, 1.1f, t => Dsp.Perc(t, 0.001f, 0.09f), 1f);
        // The wet crack of the chop, driven hard.
        m.Noise(0.005f, 0.06f, _ => 3200f, 2f, t => Dsp.Perc(t, 0.0005f, 0.03f), 0.8f);
        m.Tone(0, 0.2f, _ => 420f + 40 * v, t => Dsp.Perc(t, 0.0005f, 0.12f), 0.3f);
        // Saturating before Room keeps the reverb a clean echo of the driven blow; the other way
        // round, the tail would be squashed and raised too.
        m.Drive(2.4f);
        m.Room(0.5f, 0.4f);
        return m.Finish(0.9f);
    }

    public static float[] PolearmHit(Mono m, int v)
    {
        m.Noise(0, 0.1f, t => Dsp.Glide(800f, 3000f, t / 0.1f), 2f, t => Dsp.Bump(t / 0.1f), 0.5f);
        // The blow lands at 0.07 s, while the 0.1 s whoosh above is still sounding, so the two
        // overlap instead of leaving a gap.
        float at = 0.07f;
        m.Noise(at, 0.12f, t => Dsp.Glide(5000f, 1500f, t / 0.1f), 1.4f, t => Dsp.Perc(t, 0.001f, 0.09f), 0.9f);
        m.Thud(at, 130f + 15 * v, 55f, 0.22f, 1f);
        // The shaft knocks like hard wood.
        m.Noise(at, 0.15f, _ => 380f + 60 * v, 12f, t => Dsp.Perc(t, 0.001f, 0.12f), 1.4f);
        m.Room(0.45f, 0.4f);
        return m.Finish(0.88f);
    }

    /// <summary>A cry: a buzzing throat through three vowel resonances, pitch and vowel moving together.</summary>
    private static void Voice(Mono m, float seconds, Func<float, float> f0, float[] vowelFrom, float[] vowelTo, float formantScale,
        float rough, float gain, float subharmonic = 0f)
    {
        // These starting frequencies are replaced before any sound passes, because the first
        // sample has n at 0 and so runs Set below.
        var filters = new[] { new Svf(Dsp.SampleRate, 700, 6), new Svf(Dsp.SampleRate, 1200, 8), new Svf(Dsp.SampleRate, 2500, 9) };
        float[] formantGains = { 1f, 0.6f, 0.3f };
        var throat = new Svf(Dsp.SampleRate, 4500f * formantScale, 0.7f);
        // Carried from one sample to the next by the lambda, which relies on Layer calling it once
        // per sample, in order.
        float phase = 0, subPhase = 0, jitter = 0;
        int n = 0;
        var rng = m.Rng;
        m.Layer(0, seconds, t =>
        {
            float x = t / seconds;
            // Vowel and jitter are updated once per 32 samples, which spares the cost of retuning
            // three filters for each sample.
            if ((n++ & 31) == 0)
            {
                // The 1.4 makes the vowel arrive early: the target is reached at x = 1 / 1.4,
                // about 71% of the cry, and the clamp holds it there.
                for (int k = 0; k < 3; k++)
                    filters[k].Set(Dsp.Lerp(vowelFrom[k], vowelTo[k], Math.Clamp(x * 1.4f, 0f, 1f)) * formantScale, 5f + k * 2f);
                // Each update covers 30% of the way to a new random target, so the pitch wanders
                // instead of jumping.
                jitter += (rng.Bipolar() * 0.5f - jitter) * 0.3f;
            }
            float f = f0(x) * (1f + rough * 0.06f * jitter);
            // Cycles per sample. It is far below 1 for these pitches, so a single subtraction is
            // enough to wrap the phase.
            float dt = f / Dsp.SampleRate;
            phase += dt;
            if (phase >= 1f)
                phase -= 1f;
            // Runs at half speed, which puts the second saw an octave below the voice; it is
            // silent when subharmonic is 0.
            subPhase += dt * 0.5f;
            if (subPhase >= 1f)
                subPhase -= 1f;
            // Breath noise grows with roughness: a rough of 0.5 mixes in 0.155, and 1.2 mixes in
            // 0.26.
            float source = Dsp.Saw(phase, dt) + subharmonic * Dsp.Saw(subPhase, dt * 0.5f) + rng.Bipolar() * (0.08f + rough * 0.15f);
            float y = 0;
            for (int k = 0; k < 3; k++)
                y += filters[k].Band(source) * formantGains[k];
            // Rises over the first 6% of the cry, then falls slowly and late: 0.875 at the
            // midpoint, about 0.27 at 90%. It stays above zero because t stops short of seconds.
            float env = Math.Min(1f, x / 0.06f) * (1f - MathF.Pow(x, 3f));
            // Roughness also pushes tanh harder, and the throat filter comes after it to soften
            // the harmonics it creates.
            return throat.Low(MathF.Tanh(y * (1f + rough * 2f))) * env * gain;
        });
    }

    public static float[] ThugScream(Mono m, int v)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        float start = 190f + 25 * v, top = 290f + 30 * v;
        // The pitch callback gets x as a fraction of the cry. Both branches meet at top, so there
        // is no jump at a quarter: variant 0 goes from 190 to 290 Hz, then down to 133.
        Voice(m, len, x => x < 0.25f ? Dsp.Glide(start, top, x / 0.25f) : Dsp.Glide(top, start * 0.7f, (x - 0.25f) / 0.75f),
            v == 1 ? EhFormants : AhFormants, UhFormants, 1f, 0.5f, 1f);
        m.Room(0.35f, 0.35f);
        return m.Finish(0.6f);
    }

    public static float[] BruteScream(Mono m, int v)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        float start = 95f + 12 * v, top = 135f + 10 * v;
        // A formant scale of 0.85 lowers the resonances, as a bigger throat would (730 Hz becomes
        // 620), and the subharmonic adds a growl from 47.5 Hz in variant 0.
        Voice(m, len, x => x < 0.3f ? Dsp.Glide(start, top, x / 0.3f) : Dsp.Glide(top, start * 0.75f, (x - 0.3f) / 0.7f),
            v == 2 ? AhFormants : OhFormants, UhFormants, 0.85f, 1.2f, 1f, subharmonic: 0.7f);
        m.Thud(0, 90f, 45f, 0.3f, 0.3f);
        m.Room(0.5f, 0.4f);
        return m.Finish(0.65f);
    }

    public static float[] BlinkerScream(Mono m, int v)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        float start = 360f + 40 * v, top = 620f + 60 * v;
        // Here x is a fraction of the clip, but in the Tone call below x is in seconds, so its
        // shimmer wobbles 7 times a second whatever the clip length.
        Voice(m, len, x => x < 0.15f ? Dsp.Glide(start, top, x / 0.15f) : Dsp.Glide(top, start * 0.8f, (x - 0.15f) / 0.85f),
            EeFormants, EhFormants, 1.2f, 0.8f, 0.9f);
        // A glassy shimmer: the blinker's own uncanny trace.
        m.Tone(0, len, x => 1800f + 400f * MathF.Sin(Dsp.TwoPi * 7f * x), x => 0.2f * Dsp.Bump(x / len), 1f);
        m.Room(0.6f, 0.5f);
        return m.Finish(0.6f);
    }

    public static float[] Shield(Mono m)
    {
        m.Metal(0, 520f, new[] { 1f, 2.32f, 4.25f, 6.63f, 9.38f, 12.1f }, 1.2f, 0.6f);
        // A second strike slightly sharp of the first makes the plate beat: 13 Hz between the
        // lowest partials, or roughly 2.5 to 23.5 once Metal has shifted each by up to 1%.
        m.Metal(0, 533f, new[] { 1f, 2.32f, 4.25f }, 0.9f, 0.3f);
        m.Noise(0, 0.05f, _ => 4000f, 0.9f, t => Dsp.Perc(t, 0.0003f, 0.03f), 0.8f);
        m.Thud(0, 180f, 80f, 0.18f, 0.7f);
        m.Room(0.6f, 0.5f);
        return m.Finish(0.88f);
    }

    public static float[] Lightning(Mono m)
    {
        var rng = m.Rng;
        // Crackle: a cluster of sharp sparks, then the thunder rolling away.
        for (int k = 0; k < 28; k++)
        {
            // Multiplying two draws crowds the sparks towards the start, where a single draw would
            // spread them evenly.
            float at = rng.Range(0f, 0.35f) * rng.Next();
            // Drawn once, outside the lambda, so that a spark keeps one colour for its whole
            // length.
            float f = rng.Range(2500f, 7000f);
            m.Noise(at, 0.03f, _ => f, 1.5f, t => Dsp.Perc(t, 0.0002f, 0.015f), rng.Range(0.4f, 1f));
        }
        m.Noise(0, 0.25f, t => Dsp.Glide(8000f, 1500f, t / 0.25f), 0.7f, t => Dsp.Perc(t, 0.001f, 0.22f), 0.9f);
        float rollPhase = rng.Next();
        // The low-pass cutoff swings between 50 and 230 Hz from a random starting point, so the
        // roll differs between generators; Layer cuts it off if the clip is shorter.
        m.Noise(0.05f, 2.9f, t => 140f + 90f * MathF.Sin(Dsp.TwoPi * (1.3f * t + rollPhase)), 0.8f,
            t => Dsp.Perc(t, 0.08f, 2.6f) * (0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * 3.1f * t)), 3.2f, lowPass: true);
        m.Thud(0.03f, 90f, 35f, 0.8f, 0.8f);
        m.Drive(1.6f);
        m.Room(0.8f, 0.6f);
        return m.Finish(0.9f);
    }

    public static float[] SlowStart(Mono m)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        // Time bends: a falling sweep that drags the world down, a swell of air, then a deep settle.
        m.Tone(0, len, t => Dsp.Glide(900f, 70f, t / (len * 0.7f)), t => Dsp.Perc(t, 0.02f, len * 0.9f), 0.5f);
        // Start and end are both 1.5 times those of the tone above, over the same time, so the two
        // fall together a fifth apart.
        m.Tone(0, len, t => Dsp.Glide(1350f, 105f, t / (len * 0.7f)), t => Dsp.Perc(t, 0.02f, len * 0.6f), 0.2f);
        m.Noise(0, len * 0.6f, t => Dsp.Glide(6000f, 400f, t / (len * 0.6f)), 1.2f, t => Dsp.Bump(t / (len * 0.6f)), 0.6f);
        m.Thud(len * 0.45f, 80f, 38f, 0.9f, 0.6f);
        m.Room(0.85f, 0.8f);
        return m.Finish(0.8f);
    }

    /// <summary>The loop under slow time: a low drone and a slow heartbeat, with every part periodic in the loop length.</summary>
    public static float[] SlowLoop(Mono m)
    {
        int frames = m.Frames;
        float len = frames / (float)Dsp.SampleRate;
        // Whole numbers of cycles per loop, so the end meets the start.
        float cycle = 1f / len;
        float[] drone = { 55f, 82.5f, 110f, 165f };
        foreach (float f in drone)
        {
            // Moves the note to the nearest whole number of cycles: in a 2.3 s loop 82.5 Hz would
            // make 189.75, so it becomes 190 cycles, or 82.61 Hz.
            float fk = MathF.Round(f / cycle) * cycle;
            m.Tone(0, len, _ => fk, t => 0.25f + 0.1f * MathF.Sin(Dsp.TwoPi * cycle * 2f * t), 0.35f * 55f / f);
        }
        // About one beat per second, stretched to fill the loop evenly: 8.4 s gives 8 beats, 1.05
        // s apart. Below half a second there are none and the loop body is skipped.
        int beats = (int)MathF.Round(len / 1.0f);
        for (int b = 0; b < beats; b++)
        {
            float at = b * len / beats;
            m.Thud(at, 70f, 42f, 0.25f, 0.55f);
            // This thud ends 0.22 + 0.2 * 1.2 = 0.46 s after its beat, before the next beat is
            // due, so no tail is cut at the seam.
            m.Thud(at + 0.22f, 65f, 40f, 0.2f, 0.35f);
        }
        // Airy shimmer: noise whose filter breathes once per loop; its first and last moments are crossfaded.
        int fade = Dsp.Frames(0.3f);
        // Longer than the loop by the fade length, because the crossfade reads past the loop's
        // end, up to frames + fade - 1.
        var air = new Mono(len + 0.3f, m.Rng);
        air.Noise(0, len + 0.3f, t => 1800f + 1200f * MathF.Sin(Dsp.TwoPi * cycle * t), 2f, _ => 1f, 0.08f);
        for (int i = 0; i < frames; i++)
        {
            float v = air.Data[i];
            // Sample 0 is taken wholly from air.Data[frames], the one that follows the loop's last
            // sample, so the wrap is continuous; the weight then moves to the loop's own start.
            if (i < fade)
            {
                float w = i / (float)fade;
                v = v * w + air.Data[frames + i] * (1f - w);
            }
            m.Data[i] += v;
        }
        // Levelled here rather than by Finish, whose edge fades would break the loop.
        float max = Dsp.MaxAbs(m.Data);
        // The lower bound on max keeps a silent buffer from dividing by zero.
        for (int i = 0; i < frames; i++)
            m.Data[i] *= 0.8f / Math.Max(max, 1e-6f);
        return m.Data;
    }

    public static float[] SlowEnd(Mono m)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        // The sweep of SlowStart turned round, rising from 70 to 900 Hz. Hold and release add up
        // to 90% of the clip, which leaves the end to the room.
        m.Tone(0, len, t => Dsp.Glide(70f, 900f, t / (len * 0.6f)), t => Dsp.Adsr(t, len * 0.4f, 0.1f, 0.8f, len * 0.4f, len * 0.5f), 0.5f);
        m.Noise(0, len * 0.7f, t => Dsp.Glide(400f, 6000f, t / (len * 0.7f)), 1.2f, t => Dsp.Bump(t / (len * 0.7f)), 0.7f);
        m.Noise(len * 0.55f, 0.2f, _ => 3000f, 1f, t => Dsp.Perc(t, 0.002f, 0.15f), 0.4f);
        m.Room(0.8f, 0.7f);
        return m.Finish(0.8f);
    }

    /// <summary>Fight start: two quick drum strokes, a big one, a rising flute call and a gong.</summary>
    public static float[] Starting(Mono m) => Sting(m, ascending: true);

    public static float[] Ending(Mono m) => Sting(m, ascending: false);

    private static float[] Sting(Mono m, bool ascending)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        var bus = new Bus(m.Frames);
        var rng = m.Rng;
        int root = ascending ? 62 : 57;
        // Offsets in semitones from the root. The arrays call and fall hold indexes into this one,
        // not semitones: call gives 0, 7, 10, 12 and fall gives 12, 10, 5, 3, 0.
        int[] scale = { 0, 3, 5, 7, 10, 12, 15 };
        if (ascending)
        {
            Instruments.Taiko(bus, rng, 0, 0.7f, 0.6f, -0.2f, 0.4f);
            Instruments.Taiko(bus, rng, Dsp.Frames(0.16f), 0.7f, 0.6f, 0.2f, 0.4f);
            Instruments.Taiko(bus, rng, Dsp.Frames(0.4f), 1f, 0.9f, 0f, 0.6f);
            // Starts with the big stroke and stops 0.05 s before the clip's end, so the clip must
            // be longer than 0.45 s for the gong to sound.
            Instruments.Gong(bus, rng, Dsp.Frames(0.4f), Dsp.NoteHz(root - 12), len - 0.45f, 0.5f, 0.6f);
            int[] call = { 0, 3, 4, 5 };
            for (int i = 0; i < call.Length; i++)
                Instruments.Flute(bus, rng, Dsp.Frames(0.4f + 0.16f * i), Dsp.NoteHz(root + 12 + scale[call[i]]),
                    i == call.Length - 1 ? 0.9f : 0.13f, 0.5f, 0f, 0.6f);
        }
        else
        {
            // The fifth note falls at 4 * 0.2 = 0.8 s, together with the drum, gong and pad below;
            // a change of spacing or count must move those too.
            int[] fall = { 5, 4, 2, 1, 0 };
            for (int i = 0; i < fall.Length; i++)
                Instruments.Pluck(bus, rng, Dsp.Frames(0.2f * i), Dsp.NoteHz(root + 12 + scale[fall[i]]),
                    i == fall.Length - 1 ? 1.5f : 0.25f, 0.6f, 0f, 0.5f, t60: 2.5f);
            Instruments.Taiko(bus, rng, Dsp.Frames(0.8f), 1f, 0.8f, 0f, 0.6f);
            Instruments.Gong(bus, rng, Dsp.Frames(0.8f), Dsp.NoteHz(root - 12), len - 0.85f, 0.45f, 0.7f);
            Instruments.Pad(bus, rng, Dsp.Frames(0.8f), new[] { Dsp.NoteHz(root - 12), Dsp.NoteHz(root - 5) }, 0.6f, 0.25f, 0.6f,
                600f, attack: 0.1f, release: 1.2f);
        }
        var mix = bus.Mixdown(0.8f, 0.5f, 0.8f);
        // The mix holds its two channels interleaved; averaging each pair makes it mono, so the
        // drums' panning is not heard as position.
        for (int i = 0; i < m.Frames; i++)
            m.Data[i] = (mix[2 * i] + mix[2 * i + 1]) * 0.5f;
        return m.Finish(0.85f);
    }

    public static float[] Button(Mono m)
    {
        var bus = new Bus(m.Frames);
        Instruments.Pluck(bus, m.Rng, 0, Dsp.NoteHz(81), 0.06f, 1f, 0f, 0f, brightness: 0.8f, t60: 0.4f);
        // This assigns instead of adding, so it must run before the click below, which it would
        // otherwise erase. It reads the dry signal alone, hence the send of 0 above.
        for (int i = 0; i < m.Frames; i++)
            m.Data[i] = bus.Dry[2 * i] + bus.Dry[2 * i + 1];
        m.Noise(0, 0.01f, _ => 3000f, 1f, t => Dsp.Perc(t, 0.0002f, 0.006f), 0.3f);
        return m.Finish(0.6f);
    }

    /// <summary>A panel sliding in: a short rising breath of air and two soft plucked notes going up.</summary>
    public static float[] PopupOpen(Mono m) => Panel(m, rising: true);

    public static float[] PopupClose(Mono m) => Panel(m, rising: false);

    private static float[] Panel(Mono m, bool rising)
    {
        float len = m.Frames / (float)Dsp.SampleRate;
        float from = rising ? 500f : 2600f, to = rising ? 2600f : 500f;
        m.Noise(0, len * 0.7f, t => Dsp.Glide(from, to, t / (len * 0.7f)), 1.5f, t => Dsp.Bump(t / (len * 0.7f)), 0.35f);
        var bus = new Bus(m.Frames);
        // Opening climbs seven semitones and closing falls seven, with the notes at 0.05 and 0.12
        // s.
        int[] notes = rising ? new[] { 74, 81 } : new[] { 79, 72 };
        for (int i = 0; i < notes.Length; i++)
            Instruments.Pluck(bus, m.Rng, Dsp.Frames(0.05f + 0.07f * i), Dsp.NoteHz(notes[i]), 0.12f, 0.6f, 0f, 0f,
                brightness: 0.7f, t60: 0.6f);
        // Added, not assigned, because the breath of air is already in the buffer.
        for (int i = 0; i < m.Frames; i++)
            m.Data[i] += bus.Dry[2 * i] + bus.Dry[2 * i + 1];
        m.Room(0.4f, 0.4f);
        return m.Finish(0.5f);
    }

    /// <summary>
    /// A tick of at most 0.04 s, left without Room so that quick repeats stay separate.
    /// </summary>
    public static float[] Scroll(Mono m)
    {
        m.Noise(0, 0.03f, _ => 3200f, 2.5f, t => Dsp.Perc(t, 0.0002f, 0.015f), 1f);
        m.Tone(0, 0.04f, _ => 1600f, t => Dsp.Perc(t, 0.0002f, 0.02f), 0.35f);
        return m.Finish(0.45f);
    }
}
