using Halvorin.Engine;
using Halvorin.Engine.Animation;

namespace Halvorin.Game.Presentation;

/// <summary>The pieces of a dressed fighter template (the player, a showcase or a result-screen fighter).</summary>
public sealed record FighterParts(
    GameObject Root,
    SkeletonRenderer Anim,
    Dresser Dresser,
    Cloak Cloak,
    WeaponEffectAssigner Effects,
    GameObject Shadow);
