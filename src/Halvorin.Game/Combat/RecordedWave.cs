namespace Halvorin.Game.Combat;

/// <summary>A duel wave and the recorded frame it was spawned in (counted from the fight's start, first frame 1).</summary>
public readonly record struct RecordedWave(int Frame, string Wave, float Speed);
