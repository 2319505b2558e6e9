namespace Halvorin.Server.Rankings;

/// <summary>A status code and a JSON or plain text body.</summary>
public readonly record struct RankingReply(int Status, string Body)
{
    public static RankingReply Ok(string body) => new(200, body);

    public static RankingReply Refused(string why) => new(403, why);

    public static RankingReply Bad(string why) => new(400, why);
}
