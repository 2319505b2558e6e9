/*
 * Plays single notes and hits, each computed sample by sample and added to a shared Bus at start +
 * t. Start is a sample index, while hold, release and decay times are in seconds. Filters, phases
 * and envelopes live inside one call, so notes can overlap freely; calls share only the Bus they
 * add to and the Rng, whose draws depend on call order. Bass is built on Pluck, and the others
 * stand alone.
 */
namespace Halvorin.Desktop.Audio.Synth;

/// <summary>The band: plucked strings, a breathy flute, drones, taiko-like drums, rim clicks, shakers and a gong.</summary>
internal static class Instruments
{
    /// <summary>
    /// A float, so that t / Sr gives fractions of a second instead of an integer division.
    /// </summary>
    private const float Sr = Dsp.SampleRate;

    /// <summary>Plucked string (a delay line fed with a noise burst, tuned with an allpass): koto and bass tones.</summary>
    public static void Pluck(Bus bus, Rng rng, int start, float freq, float hold, float gain, float pan, float send,
        float brightness = 0.6f, float t60 = 2.5f)
    {
        // One trip round the loop must last one period. The averaging below delays by half a
        // sample, the line by whole samples, and the allpass by the rest: a period of 100.25 gives
        // length 99, frac 0.75 and c = 0.25 / 1.75 = 0.143. Keep freq under Sr / 2.5, or frac
        // turns negative and c exceeds 1.
        float period = Sr / freq;
        int length = Math.Max(2, (int)(period - 0.5f));
        float frac = period - 0.5f - length;
        float c = (1f - frac) / (1f + frac);
        var line = new float[length];
        float lp = 0, mean = 0;
        for (int i = 0; i < length; i++)
        {
            // Smooths the burst that excites the string: a brightness of 1 leaves raw noise, and
            // smaller values give a duller pluck.
            lp += (rng.Bipolar() - lp) * brightness;
            line[i] = lp;
            mean += lp;
        }
        // The averaging does not damp a constant offset, so any left in the burst would linger as
        // long as the note; it is removed first.
        mean /= length;
        for (int i = 0; i < length; i++)
            line[i] -= mean;
        // Gain per trip, set so that the freq * t60 trips made in t60 seconds multiply to 0.001,
        // or -60 dB. At 100 Hz and 2.5 s that is 250 trips at about 0.973 each.
        float loss = MathF.Pow(0.001f, 1f / (freq * t60));
        // The extra 0.12 s is a straight fade after the hold, which also keeps the divisor in env
        // above zero.
        int frames = Dsp.Frames(hold + 0.12f);
        int holdFrames = Dsp.Frames(hold);
        int idx = 0;
        float apIn = 0, apOut = 0;
        var body = new Svf(Sr, Math.Min(freq * 6f, 9000f), 0.6f);
        for (int t = 0; t < frames; t++)
        {
            // The old sample is what is heard. Its average with the next one, slightly reduced and
            // passed through the allpass, takes its place and returns one period later; averaging
            // wears down high harmonics first.
            float cur = line[idx];
            int next = idx + 1 == length ? 0 : idx + 1;
            float avg = loss * 0.5f * (cur + line[next]);
            float y = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = y;
            line[idx] = y;
            idx = next;
            float env = t < holdFrames ? 1f : 1f - (t - holdFrames) / (float)(frames - holdFrames);
            bus.Add(start + t, body.Low(cur) * gain * env, pan, send);
        }
    }

    /// <summary>Breathy end-blown flute: a few harmonics, a scoop into the note, delayed vibrato and breath noise.</summary>
    public static void Flute(Bus bus, Rng rng, int start, float freq, float hold, float gain, float pan, float send,
        float breath = 0.18f)
    {
        // Leaves room after the hold for the 0.25 s release, so the note is not cut off.
        int frames = Dsp.Frames(hold + 0.3f);
        float phase = 0;
        float vibRate = rng.Range(4.6f, 5.6f);
        var noiseFilter = new Svf(Sr, freq * 2f, 3f);
        var airTone = new Svf(Sr, 3500f, 0.7f);
        var chiffFilter = new Svf(Sr, 2500f, 0.8f);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            // Vibrato is absent for the first 0.25 s and grows to its full 0.7% at 0.65 s.
            float vibDepth = 0.007f * Math.Clamp((s - 0.25f) / 0.4f, 0f, 1f);
            // The note starts 2.5% flat and closes in on its pitch with a time constant of 50 ms.
            float f = freq * (1f - 0.025f * MathF.Exp(-s / 0.05f)) * (1f + vibDepth * Dsp.Sin(vibRate * s));
            phase += f / Sr;
            if (phase >= 1f)
                phase -= 1f;
            // Dsp.Sin takes cycles, not radians. Whole multiples of the phase stay continuous when
            // it wraps from 1 to 0.
            float tone = Dsp.Sin(phase) + 0.22f * Dsp.Sin(2 * phase) + 0.09f * Dsp.Sin(3 * phase) + 0.03f * Dsp.Sin(4 * phase);
            float env = Dsp.Adsr(s, 0.07f, 0.15f, 0.8f, 0.25f, hold);
            float swell = 1f + 0.08f * Dsp.Sin(0.7f * s);
            float n = rng.Bipolar();
            // Breath sits around the note and fades above a few kHz, as air through bamboo does, not as hiss.
            float air = airTone.Low(noiseFilter.Band(n)) * breath * 2.5f * env;
            // The puff at the start of the note follows its own short envelope instead of env, so
            // it speaks before the tone has risen.
            float chiff = chiffFilter.Band(n) * Dsp.Perc(s, 0.004f, 0.07f) * 0.5f;
            bus.Add(start + t, (tone * 0.55f * env * swell + air + chiff) * gain, pan, send);
        }
    }

    /// <summary>Slow-moving drone or chord pad: detuned saws through a gently wavering low-pass.</summary>
    public static void Pad(Bus bus, Rng rng, int start, float[] freqs, float hold, float gain, float send,
        float cutoff = 900f, float attack = 0.9f, float release = 1.5f)
    {
        int frames = Dsp.Frames(hold + release);
        int voices = freqs.Length * 2;
        var phases = new float[voices];
        var incs = new float[voices];
        for (int v = 0; v < voices; v++)
        {
            phases[v] = rng.Next();
            // Each frequency gets two voices, an even one tuned flat for the left and an odd one
            // tuned sharp for the right, which gives the pad its width.
            float detune = (v % 2 == 0 ? -1f : 1f) * rng.Range(0.002f, 0.005f);
            incs[v] = freqs[v / 2] * (1f + detune) / Sr;
        }
        var filterL = new Svf(Sr, cutoff, 0.7f);
        var filterR = new Svf(Sr, cutoff, 0.7f);
        float lfoRate = rng.Range(0.08f, 0.2f), lfoPhase = rng.Next();
        // Dividing by the square root keeps loudness steady as notes are added, since detuned
        // voices add in power: two notes make four voices, each at half gain.
        float norm = gain / MathF.Sqrt(voices);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            // The cutoff moves slowly, so one update per 64 samples is enough; by default it
            // drifts between 585 and 1215 Hz.
            if ((t & 63) == 0)
            {
                float c = cutoff * (1f + 0.35f * MathF.Sin(Dsp.TwoPi * (lfoRate * s + lfoPhase)));
                filterL.Set(c, 0.7f);
                filterR.Set(c, 0.7f);
            }
            float l = 0, r = 0;
            for (int v = 0; v < voices; v++)
            {
                float ph = phases[v] + incs[v];
                if (ph >= 1f)
                    ph -= 1f;
                phases[v] = ph;
                float x = Dsp.Saw(ph, incs[v]);
                if ((v & 1) == 0)
                    l += x;
                else
                    r += x;
            }
            float env = Dsp.Adsr(s, attack, 0.5f, 0.85f, release, hold) * norm;
            bus.AddStereo(start + t, filterL.Low(l) * env, filterR.Low(r) * env, send);
        }
    }

    /// <summary>Big barrel drum: a skin whose pitch drops fast, a second mode, and the slap of the stick.</summary>
    public static void Taiko(Bus bus, Rng rng, int start, float size, float gain, float pan, float send)
    {
        // Size runs from 0 to 1, and a bigger drum is lower and longer: 0.7 gives about 81 Hz for
        // 0.86 s, and 1 gives 52 Hz for 1.1 s, before the random 3% either way.
        float f0 = Dsp.Lerp(150f, 52f, size) * rng.Range(0.97f, 1.03f);
        float decay = Dsp.Lerp(0.3f, 1.1f, size);
        int frames = Dsp.Frames(decay + 0.05f);
        float phase = 0;
        var skin = new Svf(Sr, Dsp.Lerp(1600f, 700f, size), 0.7f);
        // Envelopes as per-sample multipliers: the same exponentials without an Exp call per sample.
        float bodyEnv = 1f, bodyMul = MathF.Exp(-6.9f / (decay * Sr));
        // With -6.9 in the exponent an envelope falls to about a thousandth of its start over its
        // decay time, here 35% of the body's.
        float modeEnv = 0.3f, modeMul = MathF.Exp(-6.9f / (decay * 0.35f * Sr));
        float slapEnv = 0.9f, slapMul = MathF.Exp(-6.9f / (0.07f * Sr));
        // The pitch starts at 2.1 times f0 and drops towards it with a time constant of 14 ms.
        float sweep = 1.1f, sweepMul = MathF.Exp(-1f / (0.014f * Sr));
        int attack = Dsp.Frames(0.0015f);
        for (int t = 0; t < frames; t++)
        {
            // Left unwrapped on purpose of continuity: the second mode reads phase * 1.59, which
            // would jump if a whole cycle were taken off.
            phase += f0 * (1f + sweep) / Sr;
            sweep *= sweepMul;
            float a = t < attack ? t / (float)attack : 1f;
            float body = Dsp.Sin(phase) * bodyEnv;
            float mode2 = Dsp.Sin(phase * 1.59f) * modeEnv;
            // Once the slap is inaudible, after about 0.09 s, filter and noise are skipped, and no
            // more random numbers are drawn.
            float slap = slapEnv > 1e-4f ? skin.Low(rng.Bipolar()) * slapEnv : 0f;
            bodyEnv *= bodyMul;
            modeEnv *= modeMul;
            slapEnv *= slapMul;
            // Gain is applied after the clipping, so a quieter hit keeps the same tone.
            bus.Add(start + t, Dsp.SoftClip((body + mode2 + slap) * a * 1.4f) * gain, pan, send);
        }
    }

    /// <summary>Stick on the drum's rim: a short wooden click.</summary>
    public static void Rim(Bus bus, Rng rng, int start, float gain, float pan, float send)
    {
        int frames = Dsp.Frames(0.08f);
        // Filter centre and tone are drawn once per hit, so repeated clicks vary slightly.
        var bp = new Svf(Sr, rng.Range(2600f, 3200f), 3f);
        float tone = rng.Range(1700f, 2000f);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            float x = bp.Band(rng.Bipolar()) * 1.6f * Dsp.Perc(s, 0.0003f, 0.035f)
                      + Dsp.Sin(tone * s) * 0.45f * Dsp.Perc(s, 0.0002f, 0.03f);
            bus.Add(start + t, x * gain, pan, send);
        }
    }

    /// <summary>Seed shaker: bright noise with a soft swell.</summary>
    public static void Shaker(Bus bus, Rng rng, int start, float gain, float pan, float send)
    {
        int frames = Dsp.Frames(0.09f);
        var hp = new Svf(Sr, 7000f, 0.9f);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            // Rises straight for 12 ms, then decays from the same value of 1; at the 0.09 s
            // cut-off about 3% is left.
            float env = s < 0.012f ? s / 0.012f : MathF.Exp(-(s - 0.012f) / 0.022f);
            bus.Add(start + t, hp.Band(rng.Bipolar()) * env * gain * 1.4f, pan, send);
        }
    }

    /// <summary>Hanging gong: inharmonic partials that beat against each other and ring for seconds.</summary>
    public static void Gong(Bus bus, Rng rng, int start, float freq, float seconds, float gain, float send)
    {
        // Paired with amps by index, so both need the same length. The ring time below shrinks by
        // a tenth per partial, which allows ten at most before it reaches zero.
        float[] ratios = { 1f, 1.47f, 2.09f, 2.76f, 3.41f, 4.18f, 5.3f };
        float[] amps = { 1f, 0.7f, 0.55f, 0.4f, 0.3f, 0.22f, 0.12f };
        int frames = Dsp.Frames(seconds);
        var lp = new Svf(Sr, 1200f, 0.7f);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            float l = 0, r = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                float f = freq * ratios[k];
                float d = seconds * (1f - k * 0.1f);
                // Higher partials swell in more slowly, with time constants from 0.02 s up to 0.2
                // s, so the gong opens up after the strike.
                float bloom = 1f - MathF.Exp(-s / (0.02f + k * 0.03f));
                float a = amps[k] * Dsp.Perc(s, 0.002f, d) * bloom;
                l += Dsp.Sin(f * s) * a;
                // The right side runs 0.3% sharp, so the sides drift in and out of step: at 100 Hz
                // once in about 3.3 s, and faster for higher partials.
                r += Dsp.Sin(f * 1.003f * s + k * 0.16f) * a;
            }
            float mallet = lp.Low(rng.Bipolar()) * Dsp.Perc(s, 0.001f, 0.05f) * 0.6f;
            bus.AddStereo(start + t, (l + mallet) * gain * 0.3f, (r + mallet) * gain * 0.3f, send);
        }
    }

    /// <summary>Low plucked bass with a sine under it for weight.</summary>
    public static void Bass(Bus bus, Rng rng, int start, float freq, float hold, float gain, float send)
    {
        // Only the pluck feeds the send, at half strength; the sine below sends nothing, which
        // keeps the lowest part dry.
        Pluck(bus, rng, start, freq, hold, gain * 0.8f, 0f, send * 0.5f, brightness: 0.35f, t60: 1.4f);
        int frames = Dsp.Frames(hold + 0.05f);
        for (int t = 0; t < frames; t++)
        {
            float s = t / Sr;
            float env = Dsp.Adsr(s, 0.004f, 0.25f, 0.5f, 0.05f, hold);
            bus.Add(start + t, Dsp.Sin(freq * s) * env * gain * 0.6f, 0f, 0f);
        }
    }
}
