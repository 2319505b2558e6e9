namespace Halvorin.Game.Combat;

/// <summary>From this recorded frame on, game time ran at this factor of real time (0 while held or paused).</summary>
public readonly record struct RecordedScale(int Frame, float Scale);
