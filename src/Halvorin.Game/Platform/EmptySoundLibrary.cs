using Halvorin.Engine.Audio;

namespace Halvorin.Game.Platform;

/// <summary>No clips at all: every play finds nothing to play.</summary>
public sealed class EmptySoundLibrary : ISoundLibrary
{
    public IReadOnlyList<AudioClip> GetGroup(string group) => Array.Empty<AudioClip>();
}
