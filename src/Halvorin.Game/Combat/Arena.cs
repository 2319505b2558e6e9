namespace Halvorin.Game.Combat;

/// <summary>
/// The fight's line in world space. The fight reasons in arena units (slots 2 apart, dashes of 2 to 4); the screen
/// shows about 11.6 of them across, so slot 0 (12 units out) starts just off screen.
/// </summary>
public static class Arena
{
    /// <summary>World units (virtual pixels) per arena unit.</summary>
    public const float Unit = 110f;

    /// <summary>World units per skeleton unit: a fighter stands about 215 pixels tall.</summary>
    public const float FighterScale = 130f;

    /// <summary>World y of the line the fighters stand on (the backgrounds' ground strip).</summary>
    public const float GroundY = Presentation.BackgroundBuilder.GroundY;

    public static float ToWorld(float x) => x * Unit;

    public static float ToArena(float worldX) => worldX / Unit;
}
