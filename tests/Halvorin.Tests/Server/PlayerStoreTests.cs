/*
 * Checks the rules for player accounts and duel results, and how a store is opened, reopened and
 * migrated. The rules both stores share run once on SQLite and once on PostgreSQL: such a test
 * first calls On, which picks the kind and opens the store that the test and Dispose then use.
 * Tests about opening itself call the store classes directly.
 */
using Halvorin.Server.Cluster;
using Halvorin.Server.Players;
using Halvorin.Tests.Systems;

namespace Halvorin.Tests.Server;

/// <summary>The player store's rules, on the one-process SQLite store and on the cluster's PostgreSQL one.</summary>
public sealed class PlayerStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// folder and an empty store.
    /// </summary>
    private readonly TempFolder folder = new();
    private IPlayerStore store = null!;
    private StoreKind kind;
    private string? database;

    public void Dispose()
    {
        // The store is null in tests that never call On. It closes before the folder goes, because
        // an open file can block the deletion on Windows.
        store?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Has to come first in a test, since it fills the fields the others read. PostgreSQL gets a
    /// new database on each call, so no rows carry over between tests.
    /// </summary>
    private void On(StoreKind storeKind)
    {
        kind = storeKind;
        if (kind == StoreKind.Postgres)
            database = PostgresServer.NewDatabase();
        store = Open();
    }

    /// <summary>
    /// Opens the same file or database each time, so a second call reopens what the first one
    /// wrote.
    /// </summary>
    private IPlayerStore Open() => kind == StoreKind.Sqlite
        ? SqlitePlayerStore.Open(folder.File("players.db"))
        : PostgresPlayerStore.Open(database!);

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task First_sign_in_issues_a_secret_and_starts_at_the_default_rating(StoreKind storeKind)
    {
        On(storeKind);
        var result = await store.SignInAsync("u1", null, "Ana");

        Assert.True(result.Accepted);
        // With no secret given, the store makes one for the new id and hands it back.
        Assert.False(string.IsNullOrEmpty(result.IssuedSecret));
        Assert.Equal(("Ana", 25.0, 25.0 / 3.0), (result.Player!.Name, result.Player.Mu, result.Player.Sigma));
        Assert.True(await store.VerifySecretAsync("u1", result.IssuedSecret!));
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task A_new_id_keeps_the_secret_the_game_made_so_a_lost_reply_loses_nothing(StoreKind storeKind)
    {
        On(storeKind);
        // 32 random bytes in Base64 give 44 characters that end in one "=".
        string made = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

        var first = await store.SignInAsync("u1", made, "Ana");
        // The reply of that sign-in never arrived: the game comes back with the same secret.
        var again = await store.SignInAsync("u1", made, "Ana");

        Assert.True(first.Accepted);
        // The game brought its own secret, so there is none to issue.
        Assert.Null(first.IssuedSecret);
        Assert.True(again.Accepted);
        Assert.True(await store.VerifySecretAsync("u1", made));
        // Same length, but the closing "=" is replaced, so this secret is certain to differ from
        // the real one.
        Assert.False((await store.SignInAsync("u1", made[..^2] + "xx", "Ana")).Accepted);
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task A_new_id_with_a_short_secret_is_refused_and_not_created(StoreKind storeKind)
    {
        On(storeKind);
        var result = await store.SignInAsync("u1", "guessable", "Ana");

        Assert.False(result.Accepted);
        // A refusal must leave no account behind, or the id would be taken by a sign-in that never
        // succeeded.
        Assert.Null(await store.FindAsync("u1"));
    }

    /// <summary>
    /// Each row supplies the secret argument after the store kind. Null is fine for a new id, as
    /// other tests show, but not for a known one.
    /// </summary>
    public static IEnumerable<object?[]> WrongSecrets =>
    [
        [null],
        [""],
        ["not-the-secret"],
        ["OTHER"], // replaced below by the other id's real secret
    ];

    [Theory]
    [OnStore(StoreKind.Sqlite, nameof(WrongSecrets))]
    [OnStore(StoreKind.Postgres, nameof(WrongSecrets))]
    public async Task A_known_id_is_refused_without_its_own_secret(StoreKind storeKind, string? secret)
    {
        On(storeKind);
        await store.SignInAsync("u1", null, "Ana");
        string other = (await store.SignInAsync("u2", null, "Bo")).IssuedSecret!;
        if (secret == "OTHER")
            secret = other;

        var result = await store.SignInAsync("u1", secret, "Ana");

        Assert.False(result.Accepted);
        // A refused caller must not be handed a secret, or the refusal would give the account
        // away.
        Assert.Null(result.IssuedSecret);
        Assert.NotNull(result.RefusedReason);
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task The_secret_signs_in_again_renames_and_survives_a_reopen(StoreKind storeKind)
    {
        On(storeKind);
        string secret = (await store.SignInAsync("u1", null, "Ana")).IssuedSecret!;
        // Closed before the reopening, so the secret and the name have to come from storage and
        // not from the first store's memory.
        store.Dispose();
        using var reopened = Open();

        var result = await reopened.SignInAsync("u1", secret, "Anna");

        Assert.True(result.Accepted);
        Assert.Null(result.IssuedSecret);
        Assert.Equal("Anna", (await reopened.FindAsync("u1"))!.Name);
    }

    [Fact]
    public async Task The_secret_is_not_kept_in_the_clear()
    {
        On(StoreKind.Sqlite);
        string secret = (await store.SignInAsync("u1", null, "Ana")).IssuedSecret!;
        store.Dispose();
        // Pooled connections can keep the file open after the store is disposed; clearing the
        // pools releases it for reading.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        byte[] file = File.ReadAllBytes(folder.File("players.db"));
        // SQLite may still hold recent writes in the write-ahead log, so searching the main file
        // alone could miss the secret.
        string wal = folder.File("players.db-wal");
        if (File.Exists(wal))
            file = [.. file, .. File.ReadAllBytes(wal)];
        Assert.DoesNotContain(secret, System.Text.Encoding.ASCII.GetString(file));
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task A_duel_is_recorded_once_per_room(StoreKind storeKind)
    {
        On(storeKind);
        await store.SignInAsync("a", null, "A");
        await store.SignInAsync("b", null, "B");
        var outcome = new DuelOutcome("room-1", "a", "b", 12, 7);

        Assert.True(await store.RecordDuelAsync(outcome, (29, 7), (21, 7)));
        // Different ratings are passed on purpose: had the second call written anything, a would
        // show 40 and 1 instead of 29 and 7.
        Assert.False(await store.RecordDuelAsync(outcome, (40, 1), (10, 1)));

        var a = (await store.FindAsync("a"))!;
        var b = (await store.FindAsync("b"))!;
        Assert.Equal((29.0, 7.0, 1, 1, 0), (a.Mu, a.Sigma, a.Duels, a.Wins, a.Losses));
        Assert.Equal((21.0, 7.0, 1, 0, 1), (b.Mu, b.Sigma, b.Duels, b.Wins, b.Losses));
    }

    [Theory]
    [OnStore(StoreKind.Sqlite)]
    [OnStore(StoreKind.Postgres)]
    public async Task A_duel_with_an_unknown_player_writes_nothing_and_leaves_the_room_unrated(StoreKind storeKind)
    {
        On(storeKind);
        await store.SignInAsync("a", null, "A");

        // The two players are written together or not at all: a exists, but its rating must not
        // become 1 when "ghost" is missing.
        Assert.False(await store.RecordDuelAsync(new DuelOutcome("room-2", "a", "ghost", 3, 3), (1, 1), (1, 1)));

        Assert.Equal(25.0, (await store.FindAsync("a"))!.Mu);
        await store.SignInAsync("ghost", null, "G");
        // The failed attempt must not have marked room-2 as recorded, so the same duel goes
        // through once both players exist. At 3 to 3 it counts as a draw.
        Assert.True(await store.RecordDuelAsync(new DuelOutcome("room-2", "a", "ghost", 3, 3), (24, 6), (26, 6)));
        Assert.Equal(1, (await store.FindAsync("a"))!.Draws);
    }

    [Fact]
    public void A_file_that_is_not_a_store_is_refused_with_its_path()
    {
        On(StoreKind.Sqlite);
        string path = folder.File("garbage.db");
        File.WriteAllText(path, new string('x', 4096));

        var e = Assert.Throws<InvalidDataException>(() => SqlitePlayerStore.Open(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public async Task Silos_opening_one_sqlite_file_together_migrate_it_once()
    {
        string path = folder.File("shared.db");
        // PLINQ spreads the six opens over several threads so that they can collide on the
        // migration, and ToList makes them all run here.
        var opened = Enumerable.Range(0, 6).AsParallel().Select(_ => SqlitePlayerStore.Open(path)).ToList();
        string secret = (await opened[0].SignInAsync("u1", null, "Ana")).IssuedSecret!;
        foreach (var o in opened)
            Assert.True(await o.VerifySecretAsync("u1", secret));
        opened.ForEach(o => o.Dispose());
    }

    [PostgresFact]
    public async Task Silos_opening_one_database_together_migrate_it_once_and_a_newer_schema_is_refused()
    {
        database = PostgresServer.NewDatabase();
        var opened = Enumerable.Range(0, 6).AsParallel().Select(_ => PostgresPlayerStore.Open(database)).ToList();
        string secret = (await opened[0].SignInAsync("u1", null, "Ana")).IssuedSecret!;
        Assert.All(opened, o => Assert.True(o.VerifySecret("u1", secret)));
        opened.ForEach(o => o.Dispose());

        using (var connection = new Npgsql.NpgsqlConnection(database))
        {
            connection.Open();
            // Raises the stored version far beyond the server's own, as if a later server had
            // migrated the database.
            using var raise = new Npgsql.NpgsqlCommand("UPDATE halvorin_schema SET version = 99", connection);
            raise.ExecuteNonQuery();
        }
        var e = Assert.Throws<InvalidDataException>(() => PostgresPlayerStore.Open(database));
        Assert.Contains("newer than this server", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row must be pointed to the PGPASSWORD variable, and the message must not repeat
    /// the password it was given. The second holds a keyword that is not understood.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Password=hunter2;Database=x", "PGPASSWORD")]
    [InlineData("Host=127.0.0.1;Nonsense=1", "not understood")]
    public void A_connection_with_a_password_or_a_fault_is_refused_by_name(string connection, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => PostgresPlayerStore.Open(connection));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", e.Message, StringComparison.Ordinal);
    }
}
