namespace Halvorin.Game.Modes;

/// <summary>One side of a duel: what the screens show and what the rating update needs.</summary>
public sealed class DuelPlayer
{
    public string name;
    public int rating;
    public int score;
    public float mu;
    public float sigma;

    /// <summary>The opponent's published player properties (the results screen dresses it from them); null for oneself.</summary>
    public IReadOnlyDictionary<string, object>? hashTable;

    public DuelPlayer(string name, int rating, float mu, float sigma, IReadOnlyDictionary<string, object>? hashTable)
    {
        this.name = name;
        this.rating = rating;
        this.mu = mu;
        this.sigma = sigma;
        this.hashTable = hashTable;
        score = 0;
    }

    /// <summary>The placeholder both entries start as, before sign-in and before the opponent is known.</summary>
    public static DuelPlayer Empty() => new("", 0, 0, 0, null);
}
