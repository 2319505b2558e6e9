using Halvorin.Server.Players;

namespace Halvorin.Server.Cluster.Grains;

/// <summary>
/// A sign-in's outcome between silos; the issued secret is there only on a user id's first sign-in. The stamp
/// orders an id's accepted sign-ins as the grain heard them: a later sign-in has a larger one.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SignInReply(
    [property: Id(0)] PlayerSnapshot? Player,
    [property: Id(1)] string? IssuedSecret,
    [property: Id(2)] string? RefusedReason,
    [property: Id(3)] long Stamp)
{
    public static SignInReply From(SignInResult result, long stamp) =>
        new(result.Player is null ? null : PlayerSnapshot.From(result.Player), result.IssuedSecret, result.RefusedReason, stamp);

    public SignInResult ToResult() => new(Player?.ToRecord(), IssuedSecret, RefusedReason);
}
