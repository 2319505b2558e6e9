/*
 * Serves short zero-filled clips from memory, so code that needs an ISoundLibrary runs without
 * sound files. The constructor builds the whole table once and GetGroup only looks it up, so
 * repeated calls return the same clips.
 */
using Halvorin.Engine.Audio;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Tests.Audio;

/// <summary>Every group with a few tiny clips named group + index; soundtracks last <see cref="TrackSeconds"/>.</summary>
internal sealed class FakeSoundLibrary : ISoundLibrary
{
    public const float ClipSeconds = 0.1f;
    public const float TrackSeconds = 0.5f;
    private const int Rate = 1000;

    private static readonly string[] Groups =
    {
        SoundGroups.Button, SoundGroups.Scroll, SoundGroups.Starting, SoundGroups.Ending, SoundGroups.Shield,
        SoundGroups.Lightning, SoundGroups.Slow, SoundGroups.SlowContinued, SoundGroups.SlowEnd, SoundGroups.UnarmedHit,
        SoundGroups.ClawHit, SoundGroups.DaggerHit, SoundGroups.SwordHit, SoundGroups.AxeHit, SoundGroups.PolearmHit,
        SoundGroups.ThugScream, SoundGroups.BruteScream, SoundGroups.BlinkerScream, SoundGroups.Swing,
    };

    private readonly Dictionary<string, AudioClip[]> groups = new();

    public FakeSoundLibrary()
    {
        // Names run from group + 0 to group + 2; RecordingBackend.Groups strips trailing digits to
        // get the group back, so a group name must not end in a digit.
        foreach (var g in Groups)
            groups[g] = Enumerable.Range(0, 3).Select(i => Clip(g + i, ClipSeconds)).ToArray();
        groups[SoundGroups.Soundtrack] = Enumerable.Range(0, SoundGroups.SoundtrackCount)
            .Select(i => Clip(SoundGroups.Soundtrack + i, TrackSeconds)).ToArray();
    }

    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromFloat(name, Rate, 1, new float[(int)(seconds * Rate)]);

    /// <summary>
    /// An unknown group gives an empty list, not null or an exception.
    /// </summary>
    public IReadOnlyList<AudioClip> GetGroup(string group) =>
        groups.TryGetValue(group, out var clips) ? clips : Array.Empty<AudioClip>();
}
