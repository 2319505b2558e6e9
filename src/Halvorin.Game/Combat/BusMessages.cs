namespace Halvorin.Game.Combat;

/// <summary>The names the fight's messages travel under on the <see cref="ObserverCenter"/>.</summary>
public static class BusMessages
{
    /// <summary>A tap on one half; the data is the side (InputManager.Left or Right).</summary>
    public const string OnInput = "OnInput";

    /// <summary>An enemy died; the data is its kill information.</summary>
    public const string OnEnemyKilled = "OnEnemyKilled";

    public const string OnPlayerKilled = "OnPlayerKilled";
}
