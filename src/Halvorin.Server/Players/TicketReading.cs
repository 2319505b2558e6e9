namespace Halvorin.Server.Players;

/// <summary>What a ticket says once read: its player and stored rating, or why it was not taken.</summary>
public sealed record TicketReading(string UserId, double Mu, double Sigma, string? Refusal)
{
    public bool Accepted => Refusal is null;

    public static TicketReading Refused(string refusal) => new("", 0, 0, refusal);
}
