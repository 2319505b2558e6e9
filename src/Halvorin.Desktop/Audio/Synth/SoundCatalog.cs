/*
 * Builds, once at type initialisation, the fixed list of clip recipes: mono effects first, then
 * one stereo soundtrack per track style. Nothing is synthesised here; each recipe holds a delegate
 * that does so when called, while its frame count is worked out at once. A clip's name is its
 * group plus a number, and for effects that name also seeds the random generator, so renaming or
 * renumbering an effect changes its sound.
 */
using Halvorin.Game.Presentation;

namespace Halvorin.Desktop.Audio.Synth;

/// <summary>Every clip the game plays, with its group and length.</summary>
internal static class SoundCatalog
{
    /// <summary>Raise whenever any sound changes: cached files of other versions are then made anew.</summary>
    public const int GeneratorVersion = 1;

    public static IReadOnlyList<SoundRecipe> All { get; } = Build();

    private static IReadOnlyList<SoundRecipe> Build()
    {
        var list = new List<SoundRecipe>();
        // The number of lengths sets the number of variants: Swing has four, so it yields numbers
        // 0 to 3, each with its own seconds.
        void Group(string group, float[] lengths, Func<Mono, int, float[]> render)
        {
            for (int v = 0; v < lengths.Length; v++)
            {
                // The delegate runs after the loop has ended, when v would equal lengths.Length,
                // so it needs a copy made in each pass.
                int variant = v;
                float seconds = lengths[v];
                string name = group + v;
                list.Add(new SoundRecipe(name, group, 1, Dsp.Frames(seconds),
                    () => render(new Mono(seconds, Rng.ForName(name)), variant)));
            }
        }
        void Single(string group, float seconds, Func<Mono, float[]> render) =>
            Group(group, new[] { seconds }, (m, _) => render(m));

        Group(SoundGroups.Swing, new[] { 0.30f, 0.34f, 0.28f, 0.38f }, Effects.Swing);
        Group(SoundGroups.UnarmedHit, new[] { 0.30f, 0.28f, 0.32f }, Effects.UnarmedHit);
        Group(SoundGroups.ClawHit, new[] { 0.40f, 0.42f, 0.38f }, Effects.ClawHit);
        Group(SoundGroups.DaggerHit, new[] { 0.35f, 0.33f, 0.37f }, Effects.DaggerHit);
        Group(SoundGroups.SwordHit, new[] { 0.55f, 0.52f, 0.58f }, Effects.SwordHit);
        Group(SoundGroups.AxeHit, new[] { 0.55f, 0.60f, 0.52f }, Effects.AxeHit);
        Group(SoundGroups.PolearmHit, new[] { 0.50f, 0.48f, 0.52f }, Effects.PolearmHit);
        Group(SoundGroups.ThugScream, new[] { 0.65f, 0.75f, 0.70f }, Effects.ThugScream);
        Group(SoundGroups.BruteScream, new[] { 0.90f, 1.00f, 0.85f }, Effects.BruteScream);
        Group(SoundGroups.BlinkerScream, new[] { 0.60f, 0.55f, 0.70f }, Effects.BlinkerScream);
        Single(SoundGroups.Shield, 1.6f, Effects.Shield);
        Single(SoundGroups.Lightning, 3.0f, Effects.Lightning);
        Single(SoundGroups.Slow, 1.8f, Effects.SlowStart);
        Single(SoundGroups.SlowContinued, 4.0f, Effects.SlowLoop);
        Single(SoundGroups.SlowEnd, 1.3f, Effects.SlowEnd);
        Single(SoundGroups.Starting, 3.0f, Effects.Starting);
        Single(SoundGroups.Ending, 3.5f, Effects.Ending);
        Single(SoundGroups.Button, 0.15f, Effects.Button);
        Single(SoundGroups.Scroll, 0.06f, Effects.Scroll);
        Single(SoundGroups.PopupOpen, 0.35f, Effects.PopupOpen);
        Single(SoundGroups.PopupClose, 0.3f, Effects.PopupClose);

        foreach (var style in TrackStyle.All)
        {
            var s = style;
            // Two channels is what makes SoundRecipe.IsMusic true, and the frame count given here
            // must match what the composer returns.
            list.Add(new SoundRecipe(SoundGroups.Soundtrack + s.Index, SoundGroups.Soundtrack, 2, s.FrameCount,
                () => SoundtrackComposer.Render(s)));
        }
        return list;
    }
}
