using Halvorin.Server.Players;
using Npgsql;
using NpgsqlTypes;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The player store in PostgreSQL, shared by every silo of a cluster on any machine: the same rules as the SQLite
/// store (a salted hash of the secret, checked in constant time; a rated room counted once by its unique key), with
/// the schema's version in a table of its own and one migration step per version, applied under an advisory lock
/// so silos starting together migrate once. A database that does not answer refuses the sign-in, fails the secret
/// check, and makes a read or a duel's write throw <see cref="InvalidOperationException"/>, which the services
/// answer as "unavailable".
/// </summary>
public sealed class PostgresPlayerStore : IPlayerStore
{
    public const string NoAnswer = "the player store did not answer";

    // Any constant of our own: the lock that serialises migrations across silos.
    private const long MigrationLock = 0x48616c766f72;

    /// <summary>Each step takes the schema from its index to the next version.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE players(
            user_id text PRIMARY KEY,
            name text NOT NULL,
            secret_salt bytea NOT NULL,
            secret_hash bytea NOT NULL,
            mu double precision NOT NULL,
            sigma double precision NOT NULL,
            duels integer NOT NULL DEFAULT 0,
            wins integer NOT NULL DEFAULT 0,
            losses integer NOT NULL DEFAULT 0,
            draws integer NOT NULL DEFAULT 0,
            created_utc timestamptz NOT NULL DEFAULT now())
        """,
        // Remembers which rooms have been rated, so a result forwarded by both hosts, or twice, counts once.
        "CREATE TABLE rated_rooms(room_name text PRIMARY KEY, recorded_utc timestamptz NOT NULL DEFAULT now())",
    ];

    private readonly NpgsqlDataSource source;

    private PostgresPlayerStore(NpgsqlDataSource source) => this.source = source;

    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Connects and brings the schema up to date. A password is never taken from the connection string (it would
    /// sit on the command line): PostgreSQL's own PGPASSWORD or password file gives it.
    /// </summary>
    public static PostgresPlayerStore Open(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The player database's connection is not understood: {e.Message}", e);
        }
        if (!string.IsNullOrEmpty(builder.Password))
            throw new InvalidDataException("The player database's password goes in PGPASSWORD or a password file, not the connection.");
        builder.Timeout = Math.Min(builder.Timeout, 5);
        builder.CommandTimeout = Math.Min(builder.CommandTimeout, 5);
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            Migrate(source);
            return new PostgresPlayerStore(source);
        }
        catch (Exception e) when (e is NpgsqlException or InvalidDataException)
        {
            source.Dispose();
            throw new InvalidDataException($"Player database {builder.Host}:{builder.Port}/{builder.Database} cannot be used: {e.Message}", e);
        }
    }

    private static void Migrate(NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS halvorin_schema(version integer NOT NULL)");
        using (var read = new NpgsqlCommand("SELECT version FROM halvorin_schema", connection, transaction))
        {
            object? found = read.ExecuteScalar();
            int version = found is int v ? v : 0;
            if (found is null)
                Execute(connection, transaction, "INSERT INTO halvorin_schema(version) VALUES (0)");
            if (version > Migrations.Length)
                throw new InvalidDataException($"Player store schema {version} is newer than this server ({Migrations.Length}).");
            for (; version < Migrations.Length; version++)
                Execute(connection, transaction, Migrations[version]);
            Execute(connection, transaction, $"UPDATE halvorin_schema SET version = {Migrations.Length}");
        }
        transaction.Commit();
    }

    // Every statement is awaited: the silo's grains call this store, and a thread held on the database would be
    // one fewer for every other grain of the silo.

    public async Task<SignInResult> SignInAsync(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            await using var connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            var stored = await ReadCredentials(connection, userId).ConfigureAwait(false);
            if (stored is null)
            {
                // As in the SQLite store: a game's own secret registers on first use; a client that brings none is issued one.
                string? brought = string.IsNullOrEmpty(secret) ? null : secret;
                if (brought != null && !SecretHasher.IsStrongEnough(brought))
                    return SignInResult.Refused("a new secret must be at least " + SecretHasher.MinClientSecretLength + " characters");
                string issued = brought ?? SecretHasher.NewSecret();
                byte[] salt = SecretHasher.NewSalt();
                await using var insert = new NpgsqlCommand(
                    "INSERT INTO players(user_id, name, secret_salt, secret_hash, mu, sigma) " +
                    "VALUES ($1, $2, $3, $4, $5, $6) ON CONFLICT (user_id) DO NOTHING", connection);
                insert.Parameters.Add(new NpgsqlParameter { Value = userId, NpgsqlDbType = NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter { Value = name, NpgsqlDbType = NpgsqlDbType.Text });
                insert.Parameters.Add(new NpgsqlParameter { Value = salt, NpgsqlDbType = NpgsqlDbType.Bytea });
                insert.Parameters.Add(new NpgsqlParameter { Value = SecretHasher.Hash(salt, issued), NpgsqlDbType = NpgsqlDbType.Bytea });
                insert.Parameters.Add(new NpgsqlParameter { Value = SqlitePlayerStore.StartMu, NpgsqlDbType = NpgsqlDbType.Double });
                insert.Parameters.Add(new NpgsqlParameter { Value = SqlitePlayerStore.StartSigma, NpgsqlDbType = NpgsqlDbType.Double });
                if (await insert.ExecuteNonQueryAsync().ConfigureAwait(false) == 1)
                {
                    return new SignInResult(new PlayerRecord(userId, name, SqlitePlayerStore.StartMu, SqlitePlayerStore.StartSigma, 0, 0, 0, 0),
                        brought == null ? issued : null, null);
                }
                // Another host made this id a moment ago: its secret is the one that counts.
                stored = await ReadCredentials(connection, userId).ConfigureAwait(false);
                if (stored is null)
                    return SignInResult.Refused(NoAnswer);
            }
            if (string.IsNullOrEmpty(secret))
                return SignInResult.Refused("this user id needs its secret");
            if (!SecretHasher.Matches(stored.Value.Salt, stored.Value.Hash, secret))
                return SignInResult.Refused("wrong secret");
            if (name.Length > 0)
            {
                await using var rename = new NpgsqlCommand("UPDATE players SET name = $1 WHERE user_id = $2", connection);
                rename.Parameters.Add(new NpgsqlParameter { Value = name });
                rename.Parameters.Add(new NpgsqlParameter { Value = userId });
                await rename.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            return new SignInResult(await Read(connection, userId).ConfigureAwait(false), null, null);
        }
        catch (NpgsqlException)
        {
            return SignInResult.Refused(NoAnswer);
        }
    }

    public async Task<bool> VerifySecretAsync(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        try
        {
            await using var connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            var stored = await ReadCredentials(connection, userId).ConfigureAwait(false);
            return stored is not null && SecretHasher.Matches(stored.Value.Salt, stored.Value.Hash, secret);
        }
        catch (NpgsqlException)
        {
            return false;
        }
    }

    public async Task<PlayerRecord?> FindAsync(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        try
        {
            await using var connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            return await Read(connection, userId).ConfigureAwait(false);
        }
        catch (NpgsqlException e)
        {
            throw new InvalidOperationException(NoAnswer + ": " + e.Message, e);
        }
    }

    public async Task<bool> RecordDuelAsync(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        try
        {
            await using var connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            await using (var mark = new NpgsqlCommand(
                "INSERT INTO rated_rooms(room_name) VALUES ($1) ON CONFLICT (room_name) DO NOTHING", connection, transaction))
            {
                mark.Parameters.Add(new NpgsqlParameter { Value = outcome.RoomName });
                if (await mark.ExecuteNonQueryAsync().ConfigureAwait(false) == 0)
                    return false;
            }
            int sign = Math.Sign(outcome.Team1Score - outcome.Team2Score);
            if (!await UpdateAfterDuel(connection, transaction, outcome.Team1UserId, team1, sign).ConfigureAwait(false)
                || !await UpdateAfterDuel(connection, transaction, outcome.Team2UserId, team2, -sign).ConfigureAwait(false))
                return false; // disposing the transaction rolls the room's mark back too
            await transaction.CommitAsync().ConfigureAwait(false);
            return true;
        }
        catch (NpgsqlException e)
        {
            throw new InvalidOperationException(NoAnswer + ": " + e.Message, e);
        }
    }

    private static async Task<bool> UpdateAfterDuel(NpgsqlConnection connection, NpgsqlTransaction transaction, string userId,
        (double Mu, double Sigma) rating, int result)
    {
        await using var update = new NpgsqlCommand(
            "UPDATE players SET mu = $1, sigma = $2, duels = duels + 1, wins = wins + $3, losses = losses + $4, " +
            "draws = draws + $5 WHERE user_id = $6", connection, transaction);
        update.Parameters.Add(new NpgsqlParameter { Value = rating.Mu });
        update.Parameters.Add(new NpgsqlParameter { Value = rating.Sigma });
        update.Parameters.Add(new NpgsqlParameter { Value = result > 0 ? 1 : 0 });
        update.Parameters.Add(new NpgsqlParameter { Value = result < 0 ? 1 : 0 });
        update.Parameters.Add(new NpgsqlParameter { Value = result == 0 ? 1 : 0 });
        update.Parameters.Add(new NpgsqlParameter { Value = userId });
        return await update.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
    }

    private static async Task<(byte[] Salt, byte[] Hash)?> ReadCredentials(NpgsqlConnection connection, string userId)
    {
        await using var select = new NpgsqlCommand("SELECT secret_salt, secret_hash FROM players WHERE user_id = $1", connection);
        select.Parameters.Add(new NpgsqlParameter { Value = userId });
        await using var reader = await select.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
            return null;
        return (reader.GetFieldValue<byte[]>(0), reader.GetFieldValue<byte[]>(1));
    }

    private static async Task<PlayerRecord?> Read(NpgsqlConnection connection, string userId)
    {
        await using var select = new NpgsqlCommand(
            "SELECT name, mu, sigma, duels, wins, losses, draws FROM players WHERE user_id = $1", connection);
        select.Parameters.Add(new NpgsqlParameter { Value = userId });
        await using var reader = await select.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
            return null;
        return new PlayerRecord(userId, reader.GetString(0), reader.GetDouble(1), reader.GetDouble(2),
            reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6));
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    public void Dispose() => source.Dispose();
}
