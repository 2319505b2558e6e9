using System.Diagnostics.CodeAnalysis;

namespace Halvorin.Net;

/// <summary>
/// The client's announcement to the matchmaking server, sent once per established connection. A client may append
/// the sign-in ticket the room service gave it, so the server pairs by the stored rating; without one the client is
/// paired as a player of unknown rating.
/// </summary>
public sealed record ConnectionMessage(double Mu, double Sigma, int Priority, string? Ticket = null)
{
    public const int Tag = 192;

    /// <summary>The client always announces these, whatever its own rating data.</summary>
    public const double AnnouncedMu = 25.0;
    public const double AnnouncedSigma = 5.0;

    public static ConnectionMessage ForPriority(int priority) => new(AnnouncedMu, AnnouncedSigma, priority);

    public void Write(IFieldWriter writer)
    {
        writer.WriteInt32(Tag);
        writer.WriteDouble(Mu);
        writer.WriteDouble(Sigma);
        writer.WriteInt32(Priority);
        if (Ticket is not null)
            writer.WriteString(Ticket);
    }

    public byte[] ToBytes()
    {
        var writer = new BitWriter(24);
        Write(writer);
        return writer.ToArray();
    }

    /// <summary>False with an error when the data is not a whole connection message.</summary>
    public static bool TryRead(IFieldReader reader, [NotNullWhen(true)] out ConnectionMessage? message, out string? error)
    {
        message = null;
        try
        {
            int tag = reader.ReadInt32();
            if (tag != Tag)
            {
                error = $"Not a connection message: tag {tag}.";
                return false;
            }
            double mu = reader.ReadDouble();
            double sigma = reader.ReadDouble();
            int priority = reader.ReadInt32();
            string? ticket = reader.RemainingBits >= 8 ? reader.ReadString() : null;
            message = new ConnectionMessage(mu, sigma, priority, ticket);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryRead(byte[] data, [NotNullWhen(true)] out ConnectionMessage? message, out string? error) =>
        TryRead(new BitReader(data), out message, out error);
}
