namespace Halvorin.Net.Rooms;

/// <summary>What the server keeps of a player after a duel: the skill, its duel rating, and the opponent's rating.</summary>
public sealed record StoredRating(double Mu, double Sigma, int Rating, int OpponentRating);
