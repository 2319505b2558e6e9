using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Halvorin.Game.Modes;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Server.Limits;
using Halvorin.Server.Matchmaking;
using Halvorin.Server.Players;
using Microsoft.Extensions.Time.Testing;

namespace Halvorin.Tests.Server.Attacks;

/// <summary>
/// Each attack from outside clients through the real sockets, from addresses of their own, while two honest
/// players on 127.0.0.1 sign in and play a whole duel: the duel finishes and is rated, the server stays up, and
/// what the attack leaves in the log and the server's tables stays bounded.
/// </summary>
[Collection(LoopbackNetwork.Name)]
public sealed class AttackTests : IAsyncLifetime
{
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    /// <summary>The defaults, with the deadlines and the summary interval short enough for a test to see them pass.</summary>
    private static readonly ServerLimits Limits = new()
    {
        SignInSeconds = 1,
        SummarySeconds = 1,
        ConnectionsPerAddress = 16,
        RoomsPerPlayer = 2,
        AccountsPerMinute = 20,
        // The honest players here are scripted clients that write their scores by hand and fight nothing.
        ScoreProofs = 0,
    };

    private readonly FakeTimeProvider clock = new();
    private readonly List<IDisposable> owned = new();
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync(clock: clock, limits: Limits);

    public async Task DisposeAsync()
    {
        foreach (var item in owned)
            item.Dispose();
        await server.DisposeAsync();
    }

    private static IPAddress Address(int last) => IPAddress.Parse("127.0.0." + last);

    private Stranger NewStranger(IPAddress from, int port, string key)
    {
        var stranger = new Stranger(from, port, key);
        owned.Add(stranger);
        return stranger;
    }

    private DuelOutcome PlayHonestDuel(Action<HonestDuel, string>? atStep = null)
    {
        using var duel = new HonestDuel(server, clock, Guid.NewGuid().ToString("N")[..8]) { AtStep = atStep };
        var outcome = duel.Play();
        Assert.Equal((120, 70), (outcome.Team1Score, outcome.Team2Score));
        var winner = server.Services.Players.Find(outcome.Team1UserId)!;
        var loser = server.Services.Players.Find(outcome.Team2UserId)!;
        Assert.Equal((1, 1), (winner.Wins, loser.Losses));
        Assert.True(winner.Mu > 25 && loser.Mu < 25);
        return outcome;
    }

    /// <summary>Runs <paramref name="attack"/> on its own thread until the honest duel is over.</summary>
    private DuelOutcome DuringFlood(Action<CancellationToken> attack)
    {
        using var stop = new CancellationTokenSource();
        var flood = Task.Factory.StartNew(() => attack(stop.Token), TaskCreationOptions.LongRunning);
        try
        {
            return PlayHonestDuel();
        }
        finally
        {
            stop.Cancel();
            flood.Wait(TimeSpan.FromSeconds(10));
        }
    }

    private void AssertLogBounded(int most) => Assert.InRange(server.Lines.Lines.Count, 0, most);

    [OtherLoopbackFact]
    public void The_opponent_cannot_end_the_duel_in_the_countdown_nor_the_master_claim_scores_the_waves_cannot_give()
    {
        HonestDuel.Player? master = null, other = null;
        PlayHonestDuel((duel, step) =>
        {
            string Own(HonestDuel.Player p) => p.Match!.IsTeam1 ? "team1Score" : "team2Score";
            // Each attack is refused before the duel goes on (the server's clock moves right after the countdown).
            void Refusals(HonestDuel.Player p, int count) =>
                Assert.True(ServerFixture.PumpUntil(() => { lock (p.Refusals) return p.Refusals.Count == count; }, p.Room));
            switch (step)
            {
                case "ready":
                    master = duel.A.Room.IsMasterClient ? duel.A : duel.B;
                    other = master == duel.A ? duel.B : duel.A;
                    // The master forwards 1:0 as soon as both are in.
                    master.Room.SetRoomProperties(new PropertyTable { [Own(master)] = 1, [Own(other)] = 0 }, forwardToWebHook: true);
                    Refusals(master, 1);
                    break;
                case "countdown":
                    // The other one writes itself a point and ends the duel before it begins.
                    other!.Room.SetRoomProperties(new PropertyTable { [Own(other)] = 1 });
                    other.View!.CallToAll(nameof(DuelManager.GameOver));
                    Refusals(other, 2);
                    break;
                case "scored":
                    master!.Room.SetRoomProperties(new PropertyTable { [Own(master)] = 2_000_000_000 });
                    Refusals(master, 2);
                    break;
            }
        });

        string Refused(HonestDuel.Player p)
        {
            lock (p.Refusals)
                return string.Join("\n", p.Refusals);
        }
        Assert.Contains("more than the waves dealt so far can give", Refused(master!), StringComparison.Ordinal);
        Assert.Contains("2000000000: more than the waves dealt so far can give", Refused(master!), StringComparison.Ordinal);
        Assert.Contains("1: more than the waves dealt so far can give", Refused(other!), StringComparison.Ordinal);
        Assert.Contains("GameOver: only the master ends the duel", Refused(other!), StringComparison.Ordinal);
        // Only the survivor's own "GameOver" at the end reached the first master.
        Assert.Single(master!.Calls, c => c.Method == nameof(DuelManager.GameOver));
    }

    [OtherLoopbackFact]
    public void Garbage_datagrams_are_counted_and_summed_up_not_printed_one_by_one()
    {
        long sent = 0;
        DuringFlood(stop =>
        {
            using var udp = new UdpClient(new IPEndPoint(Attacker, 0));
            var random = new Random(5);
            var buffer = new byte[64];
            var ports = new[] { server.Services.Rooms.Port, server.Services.Matchmaking.Port };
            while (!stop.IsCancellationRequested || sent < 20_000)
            {
                random.NextBytes(buffer);
                // Property numbers the library does not have, so each is "bad" to it.
                buffer[0] = (byte)(0x1F & (25 + random.Next(6)));
                udp.Send(buffer, 1 + random.Next(buffer.Length - 1), new IPEndPoint(IPAddress.Loopback, ports[sent % 2]));
                sent++;
            }
        });

        Assert.True(ServerFixture.PumpUntil(() => server.Lines.Lines.Any(l => l.Contains("bad datagrams from 1 address in the last", StringComparison.Ordinal))));
        Assert.DoesNotContain(server.Lines.Lines, l => l.Contains("DataReceived", StringComparison.Ordinal) && !l.Contains("summed up", StringComparison.Ordinal));
        AssertLogBounded(200);
        Assert.True(sent >= 20_000);
    }

    [OtherLoopbackFact]
    public void Connections_that_never_sign_in_or_announce_are_dropped_and_one_address_holds_only_its_share()
    {
        var strangers = new List<Stranger>();
        for (int i = 0; i < 30; i++)
        {
            strangers.Add(NewStranger(Attacker, server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp));
            strangers.Add(NewStranger(Attacker, server.Services.Matchmaking.Port, Halvorin.Net.ServiceNames.MatchmakingApp));
        }
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.Connected || s.Closed is not null)));
        Assert.Equal(2 * Limits.ConnectionsPerAddress, strangers.Count(s => s.Connected));

        DuringFlood(stop =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var s in strangers)
                    s.Poll();
                Thread.Sleep(5);
            }
        });
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.Closed is not null)));

        Assert.Equal(Limits.ConnectionsPerAddress, strangers.Count(s => s.Closed == "sign in first"));
        Assert.Equal(Limits.ConnectionsPerAddress, strangers.Count(s => s.Closed?.EndsWith(MatchmakingServer.SilentReason, StringComparison.Ordinal) == true));
        Assert.Equal(2 * (30 - Limits.ConnectionsPerAddress), strangers.Count(s => s.Closed == "ConnectionRejected"));
        Assert.True(ServerFixture.PumpUntil(() => server.Services.Rooms.SessionCount == 0));
        AssertLogBounded(200);
    }

    [OtherLoopbackFact]
    public void Clients_that_keep_sending_refused_operations_are_let_go_and_cost_the_log_a_few_lines()
    {
        var strangers = Enumerable.Range(0, 20)
            .Select(i => NewStranger(Address(3 + i % 2), server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp)).ToList();
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.Connected)));
        for (int i = 0; i < strangers.Count; i++)
            strangers[i].SignIn("noisy-" + i, new string('k', 40) + i);
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.LastEvent == RoomEventCode.SignedIn)),
            string.Join(", ", strangers.Select(s => s.LastEvent + "/" + s.Closed)) + string.Join("\n", server.Lines.Lines));
        var notMine = new BitWriter();
        notMine.WriteByte((byte)RoomOpCode.SetRoomProperties);
        notMine.WriteInt32(999);
        notMine.WriteBool(false);
        RoomWire.WriteTable(notMine, new PropertyTable { ["team1Score"] = 1 });
        byte[] refusedOp = notMine.ToArray();

        DuringFlood(_ =>
        {
            // Until every one of them is let go, however soon the duel is over.
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && strangers.Any(s => s.Closed is null))
            {
                foreach (var s in strangers)
                {
                    s.Send(refusedOp);
                    s.Poll();
                }
                // Under the message rate, so each one is taken and refused rather than dropped as a flood.
                Thread.Sleep(25);
            }
        });
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.Closed is not null)),
            string.Join(", ", strangers.Select(s => s.LastEvent + "/" + s.Closed + "/" + s.Received)) + string.Join("\n", server.Lines.Lines));

        Assert.All(strangers, s => Assert.Equal("too many refused operations", s.Closed));
        Assert.InRange(server.Lines.Count("SetRoomProperties operations"), 1, 10);
        AssertLogBounded(200);
    }

    [OtherLoopbackFact]
    public void Rooms_are_capped_per_player_and_a_table_by_its_bytes()
    {
        var results = new List<RoomEventCode?>();
        for (int player = 0; player < 3; player++)
        {
            for (int room = 0; room < 4; room++)
            {
                // Each room is left behind with a long time to live, as a flood of rooms would be.
                var s = NewStranger(Address(5), server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp);
                Assert.True(Stranger.PollUntil([s], () => s.Connected));
                s.SignIn("roomy-" + player, new string('r', 40) + player);
                Assert.True(Stranger.PollUntil([s], () => s.LastEvent == RoomEventCode.SignedIn), s.LastEvent + "/" + s.Closed + string.Join("\n", server.Lines.Lines));
                var join = new BitWriter();
                join.WriteByte((byte)RoomOpCode.JoinOrCreateRoom);
                join.WriteString($"flood-{player}-{room}");
                join.WriteBool(false);
                join.WriteInt32(2);
                join.WriteInt32(RoomLimits.MaxEmptyRoomTtl);
                s.Send(join.ToArray());
                Assert.True(Stranger.PollUntil([s], () => s.LastEvent is RoomEventCode.JoinedRoom or RoomEventCode.JoinFailed));
                results.Add(s.LastEvent);
                s.Dispose();
            }
        }
        Assert.Equal(6, results.Count(r => r == RoomEventCode.JoinedRoom));
        Assert.True(ServerFixture.PumpUntil(() => server.Services.Rooms.RoomCount == 6));

        var big = NewStranger(Address(6), server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp);
        Assert.True(Stranger.PollUntil([big], () => big.Connected));
        big.SignIn("big-tables", new string('b', 40));
        Assert.True(Stranger.PollUntil([big], () => big.LastEvent == RoomEventCode.SignedIn));
        // Three messages that each fit, of six properties of 250 bytes: the third takes the table past its bytes.
        for (int part = 0; part < 3; part++)
        {
            var table = new PropertyTable();
            for (int i = 0; i < 6; i++)
                table[$"k{part}-{i}"] = new string('x', 250);
            var set = new BitWriter();
            set.WriteByte((byte)RoomOpCode.SetPlayerProperties);
            set.WriteInt32(0);
            set.WriteBool(false);
            RoomWire.WriteTable(set, table);
            big.Send(set.ToArray());
        }
        Assert.True(Stranger.PollUntil([big], () => big.LastEvent == RoomEventCode.Refused), big.LastEvent + "/" + big.Closed + string.Join("\n", server.Lines.Lines));

        PlayHonestDuel();
        AssertLogBounded(200);
    }

    [OtherLoopbackFact]
    public void New_accounts_from_one_address_are_rate_limited_on_both_services_and_seeded_ids_cannot_be_signed_into()
    {
        int created = 0, limited = 0;
        string? lastOther = null;
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(Address(7), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{Ranking.Port}") };

        DuringFlood(_ =>
        {
            for (int i = 0; i < 60; i++)
            {
                var reply = http.GetAsync($"{PhpFileList.AuthenticationPath}?user=made-{i}&name=M").GetAwaiter().GetResult();
                if (reply.IsSuccessStatusCode) Interlocked.Increment(ref created);
                else if ((int)reply.StatusCode == 429) Interlocked.Increment(ref limited);
                else lastOther = reply.StatusCode + " " + reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            }
        });
        var strangers = Enumerable.Range(0, Limits.ConnectionsPerAddress).Select(_ => NewStranger(Address(8), server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp)).ToList();
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.Connected)));
        for (int i = 0; i < strangers.Count; i++)
            strangers[i].SignIn("made-udp-" + i);
        Assert.True(Stranger.PollUntil(strangers, () => strangers.All(s => s.LastEvent == RoomEventCode.SignedIn || s.Closed is not null)));

        // A burst of half a minute's share, and a share every 3 s after it.
        int burst = Limits.AccountsPerMinute / 2;
        Assert.Null(lastOther);
        Assert.InRange(created, burst, burst + 3);
        Assert.Equal(60, created + limited);
        Assert.InRange(strangers.Count(s => s.LastEvent == RoomEventCode.SignedIn), burst, burst + 2);
        Assert.InRange(strangers.Count(s => s.Closed == RoomLimits.SignInRefusedPrefix + "too many new accounts from this address"), 4, 6);

        var seeded = NewStranger(Address(9), server.Services.Rooms.Port, Halvorin.Net.ServiceNames.RoomsApp);
        Assert.True(Stranger.PollUntil([seeded], () => seeded.Connected));
        seeded.SignIn(Halvorin.Server.Rankings.RankingSeeder.IdPrefix + "3");
        Assert.True(Stranger.PollUntil([seeded], () => seeded.Closed is not null));
        Assert.Equal(RoomLimits.SignInRefusedPrefix + "this id cannot be signed into", seeded.Closed);
    }

    [OtherLoopbackFact]
    public void A_replayed_ticket_neither_ends_the_owners_search_nor_is_paired_as_the_owner()
    {
        Stranger? thief = null;
        var outcome = PlayHonestDuel((duel, step) =>
        {
            if (step != "waiting")
                return;
            // The first player waits alone; its ticket is replayed from another address.
            thief = NewStranger(Attacker, server.Services.Matchmaking.Port, Halvorin.Net.ServiceNames.MatchmakingApp);
            Assert.True(Stranger.PollUntil([thief], () => thief.Connected));
            thief.Send(new ConnectionMessage(ConnectionMessage.AnnouncedMu, ConnectionMessage.AnnouncedSigma, 0, duel.A.Room.MatchmakingTicket).ToBytes());
            Assert.True(Stranger.PollUntil([thief], () => thief.Closed is not null));
            Assert.EndsWith(MatchmakingServer.TicketRefusedReason, thief.Closed, StringComparison.Ordinal);
            Assert.Equal(1, server.Lines.Count("the ticket is presented from another address"));
            duel.A.Pump();
            Assert.Null(duel.A.TurnedAway);
            Assert.Equal(1, server.Services.Matchmaking.WaitingCount);
        });

        Assert.NotNull(thief);
        Assert.StartsWith("honest-", outcome.Team1UserId, StringComparison.Ordinal);
    }

    private Halvorin.Server.Rankings.RankingService Ranking => server.Services.Find<Halvorin.Server.Rankings.RankingService>()!;

    [OtherLoopbackFact]
    public async Task A_flood_of_held_http_connections_leaves_the_rankings_to_the_players()
    {
        var held = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 300; i++)
            {
                var tcp = new TcpClient(new IPEndPoint(Attacker, 0));
                tcp.Connect(IPAddress.Loopback, Ranking.Port);
                held.Add(tcp);
            }
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{Ranking.Port}") };
            var reply = await http.GetAsync($"{PhpFileList.AuthenticationPath}?user=player-one&name=One");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.NotNull(JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("secret").GetString());
            PlayHonestDuel();
            Assert.Equal("ok\n", await http.GetStringAsync("/healthz"));
        }
        finally
        {
            foreach (var tcp in held)
                tcp.Dispose();
        }
        Assert.True(ServerFixture.PumpUntil(() => server.Lines.Lines.Any(l => l.Contains("HTTP connections over the per-address cap from 1 address", StringComparison.Ordinal))));
        AssertLogBounded(200);
    }
}
