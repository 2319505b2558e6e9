namespace Halvorin.Game.Combat;

/// <summary>Which mode a recorded fight was fought in: it decides how kills turn into score.</summary>
public enum FightMode : byte
{
    Survival = 1,
    Duel = 2,
}
