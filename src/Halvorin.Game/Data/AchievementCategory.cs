namespace Halvorin.Game.Data;

/// <summary>One achievement group; its id is part of the translation keys of its achievements.</summary>
public class AchievementCategory
{
    public string id = "";
    public List<Achievement> achievements = new();
}
