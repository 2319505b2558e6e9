namespace Halvorin.Net.Rooms.Messages;

/// <summary>After a duel: the skill and duel rating the server stored for this player, and the opponent's rating.</summary>
public sealed record RatingStoredEvent(double Mu, double Sigma, int Rating, int OpponentRating) : IRoomEvent
{
    public const RoomEventCode Id = RoomEventCode.RatingStored;

    public RoomEventCode Code => Id;

    public void Write(BitWriter writer)
    {
        writer.WriteByte((byte)Id);
        writer.WriteDouble(Mu);
        writer.WriteDouble(Sigma);
        writer.WriteInt32(Rating);
        writer.WriteInt32(OpponentRating);
    }

    /// <summary>Reads what follows the first byte; a value that is not a finite number throws <see cref="FormatException"/>.</summary>
    public static RatingStoredEvent Read(BitReader reader)
    {
        double mu = reader.ReadDouble();
        double sigma = reader.ReadDouble();
        int rating = reader.ReadInt32();
        int opponentRating = reader.ReadInt32();
        if (!double.IsFinite(mu) || !double.IsFinite(sigma) || sigma <= 0)
            throw new FormatException("The stored skill is not a usable pair of numbers.");
        return new RatingStoredEvent(mu, sigma, rating, opponentRating);
    }
}
