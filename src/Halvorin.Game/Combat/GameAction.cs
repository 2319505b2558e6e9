namespace Halvorin.Game.Combat;

/// <summary>What a bound key does in the game.</summary>
public enum GameAction
{
    StrikeLeft,
    StrikeRight,
    Pause,
}
