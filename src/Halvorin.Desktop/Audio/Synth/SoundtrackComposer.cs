/*
 * Turns a track style into a finished stereo buffer. Render makes a composer, lets it write all
 * bars into one shared bus, then mixes that down with reverb, masters it and fades the edges.
 * Compose first fixes the plan, two chord progressions and two motifs, then walks the bars and
 * layers chords, drums, bass, arpeggio and melody as the section and style allow, with the last
 * bar replaced by a closing hit. Timing counts in sixteenth steps of whole frames. One seeded
 * generator feeds the random choices in turn, so adding, removing or moving a draw changes those
 * that follow it.
 */
namespace Halvorin.Desktop.Audio.Synth;

/// <summary>
/// Writes and plays one soundtrack: sections of four bars (intro, themes, a break, a last big theme, the final hit),
/// a two-bar melody motif repeated with variations, chords stacked from the scale, drums and bass by drive.
/// </summary>
internal sealed class SoundtrackComposer
{
    private enum Section { Intro, ThemeA, ThemeB, Break, Finale, End }

    private readonly TrackStyle style;
    private readonly Rng rng;
    private readonly Bus bus;
    private readonly int step;

    private SoundtrackComposer(TrackStyle style)
    {
        this.style = style;
        // The added 1 keeps the salt of track 0 above zero, since a salt of 0 would leave the hash
        // of the name unchanged.
        rng = Rng.ForName("soundtrack", style.Index + 1);
        bus = new Bus(style.FrameCount);
        step = style.StepFrames;
    }

    public static float[] Render(TrackStyle style)
    {
        var composer = new SoundtrackComposer(style);
        composer.Compose();
        float wet = style.Drive <= 2 ? 1.0f : 0.7f;
        var mix = composer.bus.Mixdown(roomSize: style.Drive <= 2 ? 0.85f : 0.7f, damping: 0.5f, wet);
        Dsp.Master(mix, 2, 0.89f, drive: 1.1f);
        Dsp.FadeEdges(mix, 2, 0.005f, 0.5f);
        return mix;
    }

    private int BarFrame(int bar) => bar * 16 * step;

    /// <summary>
    /// Shifts a note by up to 3 ms either way, so that repeated notes don't fall on a rigid grid.
    /// Each call uses one draw.
    /// </summary>
    private int Humanize() => (int)(rng.Bipolar() * 0.003f * Dsp.SampleRate);

    private float StepSeconds(int steps) => steps * step / (float)Dsp.SampleRate;

    private void Compose()
    {
        var plan = Plan();
        var progressionA = PickProgression();
        var progressionB = PickProgression();
        var motifA = MakeMotif(low: 5, high: 11);
        var motifB = MakeMotif(low: 7, high: 13);
        for (int bar = 0; bar < style.Bars; bar++)
        {
            var section = plan[bar];
            // Sections start on multiples of four, so this is both the bar's place in its section
            // and the index of its chord.
            int inSection = bar % 4;
            var progression = section == Section.ThemeB ? progressionB : progressionA;
            int chord = progression[inSection];
            if (section == Section.End)
            {
                FinalHit(bar);
                continue;
            }
            ChordBed(bar, chord, section);
            Drums(bar, section, inSection == 3);
            if (style.Drive >= 3 && section != Section.Intro)
                Bassline(bar, chord, section);
            if (style.KotoArps && section != Section.Break)
                Arpeggio(bar, chord, section);
            if (section is Section.ThemeA or Section.ThemeB or Section.Finale)
            {
                var motif = section == Section.ThemeB ? motifB : motifA;
                // Bars 0 and 1 play the two halves of the motif; bars 2 and 3 play them again with
                // the ending altered.
                bool variant = inSection >= 2;
                Melody(bar, motif, inSection % 2, variant, section);
            }
        }
    }

    /// <summary>
    /// Lays out sections in blocks of four bars. With 28 bars and drive 4 there are seven: Intro,
    /// ThemeA, ThemeB, ThemeA, ThemeB, Break, Finale, and bar 27 becomes End. Needs at least one
    /// bar, as the last is written unconditionally.
    /// </summary>
    private Section[] Plan()
    {
        int bars = style.Bars;
        var plan = new Section[bars];
        int sections = bars / 4;
        for (int s = 0; s < sections; s++)
        {
            Section kind;
            if (s == 0)
                kind = Section.Intro;
            else if (s == sections - 1)
                kind = Section.Finale;
            else if (style.Drive >= 4 && s == sections - 2 && sections > 4)
                kind = Section.Break;
            else
                kind = s % 2 == 1 ? Section.ThemeA : Section.ThemeB;
            for (int b = 0; b < 4; b++)
                plan[s * 4 + b] = kind;
        }
        // Bars left over by the division stay in the finale: with 22 bars, sections cover 0 to 19,
        // bar 20 is Finale and bar 21 is then overwritten with End.
        for (int b = sections * 4; b < bars; b++)
            plan[b] = Section.Finale;
        plan[bars - 1] = Section.End;
        return plan;
    }

    private int[] PickProgression()
    {
        // One scale degree for each bar of a section. The two picks are independent, so both
        // themes may share the same chords.
        int[][] options =
        {
            new[] { 0, 3, 2, 0 },
            new[] { 0, 2, 3, 4 },
            new[] { 0, 4, 3, 1 },
            new[] { 3, 2, 0, 4 },
            new[] { 0, 0, 3, 2 },
        };
        return options[rng.Range(0, options.Length)];
    }

    /// <summary>Two bars of (step, length, degree); calm tracks hold long notes, driving ones run and syncopate.</summary>
    private List<(int Step, int Length, int Degree)> MakeMotif(int low, int high)
    {
        // Each row lists note lengths in steps and adds up to 32, two bars; the checks against 32
        // below would cut short a longer row.
        int[][] calmRhythms = { new[] { 8, 4, 4, 12, 4 }, new[] { 6, 2, 8, 8, 8 }, new[] { 12, 4, 8, 8 } };
        int[][] midRhythms = { new[] { 4, 2, 2, 4, 4, 6, 2, 8 }, new[] { 3, 3, 2, 4, 4, 8, 4, 4 }, new[] { 6, 2, 4, 4, 2, 2, 4, 8 } };
        int[][] fastRhythms = { new[] { 2, 2, 3, 3, 2, 4, 2, 2, 2, 2, 4, 4 }, new[] { 3, 3, 2, 2, 2, 2, 4, 3, 3, 2, 4, 2 } };
        var pool = style.Drive <= 2 ? calmRhythms : style.Drive <= 5 ? midRhythms : fastRhythms;
        var rhythm = pool[rng.Range(0, pool.Length)];
        var motif = new List<(int, int, int)>();
        int degree = rng.Range(low, high);
        int at = 0;
        foreach (int length in rhythm)
        {
            if (at >= 32)
                break;
            // Repeated entries weight the draw: a move of one degree up or down has two chances in
            // nine each. The moves sum to zero, so only the clamp and the anchoring below pull the
            // line either way.
            int move = rng.Pick(new[] { -2, -1, -1, 0, 1, 1, 2, 3, -3 });
            degree = Math.Clamp(degree + move, low, high);
            // Anchors a note that opens a bar to low, or to a multiple of five degrees above it,
            // plus 0 or 2. With low 5, degree 9 gives 5 or 7, and degree 10 gives 10 or 12. Five
            // degrees make an octave in the scales used here. The second fast row steps from 14 to
            // 18, so it has no note at 16 to anchor.
            if (at == 0 || at == 16)
                degree = low + 5 * ((degree - low) / 5) + (rng.Chance(0.5f) ? 0 : 2);
            // The first note always sounds. A rest still moves the degree and the time on, so the
            // next note lands where it would have.
            bool rest = at > 0 && rng.Chance(style.Drive <= 2 ? 0.12f : 0.08f);
            if (!rest)
                motif.Add((at, Math.Min(length, 32 - at), Math.Clamp(degree, low, high + 2)));
            at += length;
        }
        return motif;
    }

    private void Melody(int bar, List<(int Step, int Length, int Degree)> motif, int half, bool variant, Section section)
    {
        int barStart = BarFrame(bar);
        // The lead rises with the drums so that it still sings over the harder tracks.
        float gain = (section == Section.Finale ? 0.5f : 0.42f) * (1f + 0.04f * style.Drive);
        foreach (var (s, length, degree) in motif)
        {
            // Steps run over two bars, so 0 to 15 are half 0 and 16 to 31 are half 1; step 20
            // sounds at step 4 of its bar.
            if (s / 16 != half)
                continue;
            int d = degree;
            // The answer phrase bends its last notes so a theme is never heard twice the same.
            if (variant && s >= 20)
                d += (s % 3 == 0) ? 1 : -1;
            // Adding the scale's length raises the note by exactly one octave, whatever the scale.
            if (section == Section.Finale && style.Drive >= 5)
                d += style.Scale.Length;
            int start = barStart + (s - half * 16) * step + Humanize();
            float freq = Dsp.NoteHz(style.Note(d));
            float hold = StepSeconds(length) * 0.92f;
            if (style.FluteLead)
                Instruments.Flute(bus, rng, start, freq, hold, gain, -0.15f, 0.45f);
            else
                Instruments.Pluck(bus, rng, start, freq, hold, gain * 1.3f, -0.15f, 0.35f, brightness: 0.7f, t60: 1.8f);
            // Big finales double the lead an octave down on the other instrument.
            if (section == Section.Finale && style.Drive >= 6)
            {
                // The plucked double plays f2, an octave below the lead; the flute double takes f2
                // * 2f, which is the lead's own pitch.
                float f2 = freq * 0.5f;
                if (style.FluteLead)
                    Instruments.Pluck(bus, rng, start, f2, hold, gain * 0.8f, 0.3f, 0.3f, brightness: 0.6f, t60: 1.5f);
                else
                    Instruments.Flute(bus, rng, start, f2 * 2f, hold, gain * 0.4f, 0.3f, 0.5f);
            }
        }
    }

    /// <summary>
    /// Offsets count scale degrees, not semitones, so the colour depends on the scale: from degree
    /// 0 the minor pentatonic gives 0, 5 and 7 semitones, Hirajoshi 0, 3 and 7, a minor triad.
    /// </summary>
    private int[] ChordDegrees(int chord) => new[] { chord, chord + 2, chord + 3 };

    private void ChordBed(int bar, int chord, Section section)
    {
        int barStart = BarFrame(bar);
        float hold = StepSeconds(16);
        var notes = ChordDegrees(chord).Select(d => Dsp.NoteHz(style.Note(d) - 12)).ToList();
        // The drone under everything: the root two octaves down, always there.
        notes.Add(Dsp.NoteHz(style.RootMidi - 24));
        float gain = section == Section.Break ? 0.25f : style.Drive <= 2 ? 0.24f : 0.17f;
        float cutoff = 700f + 90f * style.Drive + (section == Section.Finale ? 400f : 0f);
        Instruments.Pad(bus, rng, barStart, notes.ToArray(), hold, gain, 0.6f, cutoff, attack: bar == 0 ? 2.5f : 0.4f,
            release: 0.6f);
    }

    private void Arpeggio(int bar, int chord, Section section)
    {
        int barStart = BarFrame(bar);
        // Six tones: the chord, then the same chord an octave higher.
        var tones = ChordDegrees(chord).Concat(ChordDegrees(chord).Select(d => d + style.Scale.Length)).ToArray();
        int every = style.Drive <= 2 ? 4 : style.Drive <= 5 ? 2 : 2;
        float gain = section == Section.Intro ? 0.22f : 0.17f;
        int pattern = rng.Range(0, 3);
        for (int s = 0; s < 16; s += every)
        {
            int i = (s / every) % tones.Length;
            // Rising, falling or skipping. The skip visits tones 0, 2, 4 and then wraps to 0, so
            // it uses only half of the six.
            int idx = pattern switch { 0 => i, 1 => tones.Length - 1 - i, _ => (i * 2) % tones.Length };
            if (style.Drive <= 2 && rng.Chance(0.2f))
                continue;
            float freq = Dsp.NoteHz(style.Note(tones[idx]));
            float pan = ((s / every) % 2 == 0) ? 0.45f : 0.2f;
            Instruments.Pluck(bus, rng, barStart + s * step + Humanize(), freq, StepSeconds(every * 2), gain, pan, 0.5f,
                brightness: 0.55f, t60: style.Drive <= 2 ? 3f : 1.6f);
        }
    }

    private void Bassline(int bar, int chord, Section section)
    {
        int barStart = BarFrame(bar);
        int root = style.Note(chord) - 24;
        // Semitones above the bass root for each step; -1 starts no note and lets the one before
        // it ring on.
        int[] offsets = style.Drive >= 6
            ? new[] { 0, -1, 0, 0, 7, -1, 0, 12, 0, -1, 0, 7, 0, 12, 7, 0 }
            : new[] { 0, -1, -1, 0, -1, -1, 7, -1, 0, -1, -1, 12, -1, -1, 7, -1 };
        float gain = section == Section.Break ? 0.5f : 0.42f;
        for (int s = 0; s < 16; s++)
        {
            if (offsets[s] < 0)
                continue;
            // Below drive 5 the notes at steps 3 and 11 are dropped, yet the length count still
            // stops at them, which leaves a short rest there.
            if (style.Drive < 5 && s % 2 == 1)
                continue;
            int len = 1;
            while (s + len < 16 && offsets[s + len] < 0)
                len++;
            Instruments.Bass(bus, rng, barStart + s * step, Dsp.NoteHz(root + offsets[s]), StepSeconds(len) * 0.85f, gain,
                0.1f);
        }
    }

    /// <summary>Sixteen-step drum grids by drive: big drum, mid drum, rim, shaker.</summary>
    private void Drums(int bar, Section section, bool fillBar)
    {
        int drive = style.Drive;
        if (section == Section.Intro && drive <= 2)
        {
            if (bar % 2 == 0)
                Instruments.Taiko(bus, rng, BarFrame(bar), 1f, 0.45f, 0f, 0.6f);
            return;
        }
        int barStart = BarFrame(bar);
        string big, mid, rim, shaker;
        // Each grid needs at least sixteen characters, as the loop below reads indexes 0 to 15 and
        // a shorter string would throw. The default case serves drive 7 and up.
        switch (drive)
        {
            case 0:
                big = bar % 2 == 0 ? "x..............." : "................";
                mid = "................";
                rim = "................";
                shaker = "................";
                break;
            case 1:
                big = "x...............";
                mid = "..........x.....";
                rim = "............x...";
                shaker = "..x...x...x...x.";
                break;
            case 2:
                big = "x.........x.....";
                mid = "........x.......";
                rim = "....x.......x...";
                shaker = "..x...x...x...x.";
                break;
            case 3:
                big = "x.....x.x.......";
                mid = "............x...";
                rim = "....x.......x...";
                shaker = "x.x.x.x.x.x.x.x.";
                break;
            case 4:
                big = "x..x....x..x....";
                mid = "......x.......x.";
                rim = "....x.......x..x";
                shaker = "x.x.x.x.x.x.x.x.";
                break;
            case 5:
                big = "x..x..x.x..x....";
                mid = "............x.x.";
                rim = "....x..x....x...";
                shaker = "xxxxxxxxxxxxxxxx";
                break;
            case 6:
                big = "x..x..x.x.x.x...";
                mid = "..............xx";
                rim = "..x.x..x..x.x..x";
                shaker = "xxxxxxxxxxxxxxxx";
                break;
            default:
                big = "x.xx..x.x.xx..x.";
                mid = "...x......x...xx";
                rim = "..x.x.xx..x.x.xx";
                shaker = "xxxxxxxxxxxxxxxx";
                break;
        }
        if (section == Section.Intro)
        {
            // The band comes in: half the drums, no shaker yet.
            mid = "................";
            shaker = "................";
        }
        if (section == Section.Break)
        {
            big = "x.......x.......";
            shaker = drive >= 6 ? "x.x.x.x.x.x.x.x." : "................";
        }
        float accent = section == Section.Finale ? 1.15f : 1f;
        for (int s = 0; s < 16; s++)
        {
            // Drawn once for a step and shared by its drums, so they land together; steps with no
            // hit use up a draw too.
            int at = barStart + s * step + Humanize();
            float beat = s % 4 == 0 ? 1f : 0.75f;
            if (big[s] == 'x')
                Instruments.Taiko(bus, rng, at, s == 0 ? 1f : 0.85f, 0.62f * beat * accent, rng.Range(-0.1f, 0.1f), 0.35f);
            if (mid[s] == 'x')
                Instruments.Taiko(bus, rng, at, 0.35f, 0.42f * accent, 0.35f, 0.3f);
            if (rim[s] == 'x')
                Instruments.Rim(bus, rng, at, 0.32f * beat, -0.35f, 0.25f);
            if (shaker[s] == 'x')
                Instruments.Shaker(bus, rng, at, (s % 2 == 0 ? 0.13f : 0.08f) * (drive >= 5 ? 1.1f : 0.8f), 0.5f, 0.05f);
        }
        // Rolls into the next section, louder towards the downbeat.
        if (fillBar && drive >= 3)
        {
            int from = drive >= 6 ? 8 : 12;
            for (int s = from; s < 16; s++)
            {
                // From step 12 rise goes 0.35, 0.475, 0.6, 0.725, so it never reaches 0.85.
                float rise = 0.35f + 0.5f * (s - from) / (16f - from);
                Instruments.Taiko(bus, rng, barStart + s * step + Humanize(), 0.45f, rise * 0.6f, s % 2 == 0 ? -0.25f : 0.25f, 0.3f);
                if (drive >= 7)
                    Instruments.Taiko(bus, rng, barStart + s * step + step / 2, 0.4f, rise * 0.35f, 0f, 0.3f);
            }
        }
    }

    private void FinalHit(int bar)
    {
        int at = BarFrame(bar);
        float drama = 0.7f + 0.04f * style.Drive;
        Instruments.Taiko(bus, rng, at, 1f, 0.8f * drama, 0f, 0.6f);
        if (style.Drive >= 3)
            Instruments.Taiko(bus, rng, at + Dsp.Frames(0.02f), 0.8f, 0.5f * drama, 0.3f, 0.6f);
        // The buffer runs TailSeconds past the last bar, so the gong may ring through that tail;
        // the pad's 14 steps plus 2.2 s of release also end inside it.
        Instruments.Gong(bus, rng, at, Dsp.NoteHz(style.RootMidi - 12), StepSeconds(16) + TrackStyle.TailSeconds, 0.45f, 0.7f);
        float hold = StepSeconds(14);
        var notes = ChordDegrees(0).Select(d => Dsp.NoteHz(style.Note(d) - 12)).Append(Dsp.NoteHz(style.RootMidi - 24)).ToArray();
        Instruments.Pad(bus, rng, at, notes, hold, 0.22f, 0.7f, 800f, attack: 0.05f, release: 2.2f);
        float lead = Dsp.NoteHz(style.Note(style.Scale.Length * 2));
        if (style.FluteLead)
            Instruments.Flute(bus, rng, at, lead, hold * 0.8f, 0.4f, -0.15f, 0.6f);
        else
            Instruments.Pluck(bus, rng, at, lead, hold, 0.55f, -0.15f, 0.5f, t60: 3f);
    }
}
