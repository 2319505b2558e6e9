/*
 * Runs real room clients against a server on loopback and reads the server's metrics afterwards.
 * The first client signs in under an id; a second then tries the same id and must be turned away
 * and counted as a refusal, not as a sign-in.
 */
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Web;

[Collection(LoopbackNetwork.Name)]
public sealed class ServiceCountsTests
{
    [Fact]
    public async Task TheRoomServiceCountsSignInsAndRefusedSignIns()
    {
        await using var server = await ServerFixture.StartAsync();
        var owner = new MemorySecrets();
        var signedIn = server.NewRoomClient(owner);
        Assert.True(signedIn.ConnectUsingSettings(AuthenticationValues.Custom("counted", "Counted"), "1.0"));
        Assert.True(ServerFixture.PumpUntil(() => signedIn.IsConnectedAndReady, signedIn));
        var metrics = server.Services.Context.Metrics;
        Assert.Equal(1, metrics.Snapshot().SignedIn);

        // Fresh secrets: this client knows the id but holds nothing the first one stored.
        var intruder = server.NewRoomClient(new MemorySecrets());
        string? disconnected = null;
        intruder.Disconnected += cause => disconnected = cause;
        intruder.ConnectUsingSettings(AuthenticationValues.Custom("counted", "Intruder"), "1.0");
        Assert.True(ServerFixture.PumpUntil(() => disconnected is not null, intruder));

        var s = metrics.Snapshot();
        Assert.Equal(1, s.SignedIn);
        Assert.True(s.SignInsPerSecond > 0);
        Assert.Contains(("SignIn", 1L), s.Refusals);
    }
}
