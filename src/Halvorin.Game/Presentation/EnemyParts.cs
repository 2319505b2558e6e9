using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Audio;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>The pieces of one enemy template, for the enemy component to wire up.</summary>
public sealed record EnemyParts(
    GameObject Root,
    SkeletonRenderer Anim,
    GameObject Shadow,
    GameObject Hip,
    GameObject Head,
    GameObject HitEffect,
    ShapeRenderer RangeMarker,
    ParticleEffect Blood,
    IReadOnlyList<ParticleEffect> BlinkParticles,
    AudioSource AudioSource);
