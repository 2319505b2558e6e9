namespace Halvorin.Server.Practice;

/// <summary>The accounts practice opponents sign in with: recognisable by id, named so the player can tell.</summary>
public static class PracticeAccounts
{
    public const string IdPrefix = "practice-";

    private static readonly string[] Names = ["Orin", "Sella", "Brannoc", "Ilsa", "Tamsk", "Vethra", "Coryn", "Maelis"];

    public static bool IsPractice(string? userId) => userId != null && userId.StartsWith(IdPrefix, StringComparison.Ordinal);

    public static string NewId() => IdPrefix + Guid.NewGuid().ToString("N");

    /// <summary>"Practice: " and a name picked by the account id.</summary>
    public static string NameFor(string userId)
    {
        uint hash = 2166136261;
        foreach (char c in userId)
            hash = (hash ^ c) * 16777619;
        return Game.Modes.DuelRules.PracticeNamePrefix + Names[hash % (uint)Names.Length];
    }
}
