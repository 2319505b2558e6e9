/*
 * Makes a room service event handler throw during sign-in to a loopback server, then steps the
 * game host until the exception shows up, with its message, in the game's exception log.
 */
using Halvorin.Desktop;
using Halvorin.Desktop.Online;
using Halvorin.Game.Platform;
using Halvorin.Net.Rooms;
using Halvorin.Tests.Server;

namespace Halvorin.Tests.Duel;

[Collection(LoopbackNetwork.Name)]
public sealed class RoomHandlerFailureTests : IAsyncLifetime
{
    private ServerFixture server = null!;
    private ServerAddress address = null!;

    public async Task InitializeAsync()
    {
        // Only the first port of the free block is passed on; the client is given the same one, so
        // both must change together.
        int port = RealDuelTests.FreePortBlock();
        server = await ServerFixture.StartAsync(matchmakingPort: port);
        address = new ServerAddress("127.0.0.1", port);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void A_room_event_handler_that_throws_reaches_the_games_exception_log_with_its_exception()
    {
        using var folder = new TempFolder();
        using var host = new GameHost(new DesktopOptions { ProfileDir = folder.Path, Server = address, Language = "English", Seed = 1 });
        var logged = new List<string>();
        host.World.Context.Log.ExceptionLogged += (what, ex) =>
        {
            lock (logged)
                logged.Add($"{what}: {ex.Message}");
        };
        host.StartOnline();
        host.RoomService.CustomAuthenticationResponse += _ => throw new InvalidOperationException("bad sign-in handler");
        Assert.True(host.RoomService.ConnectUsingSettings(AuthenticationValues.Custom("handler-test", "Ann"), "test"));

        // Real time, since the server answers over real sockets; after 20 seconds without an entry
        // the loop ends and the comparison below fails on an empty list.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (logged.Count == 0 && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(5);
        }

        // Exactly one entry may exist: "Room service: a handler failed" is the log's own text, the
        // rest the exception's message.
        Assert.Equal(["Room service: a handler failed: bad sign-in handler"], logged);
    }
}
