using Halvorin.Engine.Audio;

namespace Halvorin.Game.Platform;

/// <summary>The game's clips by group name (the audio manager's SoundGroups); a single clip is a group of one.</summary>
public interface ISoundLibrary
{
    /// <summary>The clips of <paramref name="group"/> in a fixed order; empty when the group is unknown.</summary>
    IReadOnlyList<AudioClip> GetGroup(string group);
}
