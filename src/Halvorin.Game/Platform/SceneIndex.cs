namespace Halvorin.Game.Platform;

/// <summary>Build indices of the seven scenes. A loader number is the build index minus one.</summary>
public static class SceneIndex
{
    public const int StartUp = 0;
    public const int MainMenu = 1;
    public const int Items = 2;
    public const int Survival = 3;
    public const int Duel = 4;
    public const int Packs = 5;
    public const int Rankings = 6;
}
