namespace Halvorin.Game.FrontEnd;

/// <summary>What the pause menu's Restart and Main Menu buttons do in the fight that builds it.</summary>
public sealed record PauseActions(Action Restart, Action MainMenu);
