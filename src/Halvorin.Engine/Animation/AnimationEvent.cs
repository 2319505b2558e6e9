namespace Halvorin.Engine.Animation;

/// <summary>An event key of an animation: a name, the time inside the animation and an int payload.</summary>
public sealed record AnimationEvent(string Name, float Time, int Int);
