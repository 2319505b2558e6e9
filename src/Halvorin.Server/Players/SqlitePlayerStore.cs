/*
 * Keeps player accounts, ratings and duel counts in a single SQLite file, and remembers which
 * rooms have already been rated. Open prepares the connection and brings the schema up to date
 * before an instance exists, so the other methods can rely on the current tables. The synchronous
 * public methods take the lock, check that the store is not disposed, and then run their SQL
 * directly or through private helpers that expect the lock to be held. The Async methods run the
 * synchronous ones and wrap their results.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Halvorin.Server.Players;

/// <summary>
/// The player store in one SQLite file: WAL journal, parameterised statements, the schema's version in
/// <c>user_version</c> with one migration step per version. One connection behind a lock: every call is short.
/// </summary>
public sealed class SqlitePlayerStore : IPlayerStore
{
    /// <summary>
    /// Rating given to a newly registered player, with a sigma of one third of mu, about 8.33. Both
    /// are written into the row at registration, so changing them leaves existing players as they
    /// are.
    /// </summary>
    public const double StartMu = 25.0;
    public const double StartSigma = 25.0 / 3.0;

    /// <summary>Each step takes the schema from its index to the next version.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE players(
            user_id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            secret_salt BLOB NOT NULL,
            secret_hash BLOB NOT NULL,
            mu REAL NOT NULL,
            sigma REAL NOT NULL,
            duels INTEGER NOT NULL DEFAULT 0,
            wins INTEGER NOT NULL DEFAULT 0,
            losses INTEGER NOT NULL DEFAULT 0,
            draws INTEGER NOT NULL DEFAULT 0,
            created_utc TEXT NOT NULL)
        """,
        // Remembers which rooms have been rated, so a result forwarded twice, even across a restart, counts once.
        "CREATE TABLE rated_rooms(room_name TEXT PRIMARY KEY, recorded_utc TEXT NOT NULL)",
    ];

    /// <summary>
    /// Guards the connection and the disposed flag. ReadCredentials, FindLocked and UpdateAfterDuel
    /// do not take it themselves, so call them only while holding it.
    /// </summary>
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private bool disposed;

    /// <summary>
    /// Private so that an instance can only come from Open, with its connection already configured
    /// and migrated.
    /// </summary>
    private SqlitePlayerStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Equals the number of migration steps, now 2. Add a schema change as a new step at the end: a
    /// file already at version 2 never runs steps 0 and 1 again, so an edit to those would not
    /// reach it.
    /// </summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>
    /// Opens or creates the store. A file that is not a store of ours throws <see cref="InvalidDataException"/>
    /// naming the file: the server refuses to start rather than set player data aside.
    /// </summary>
    public static SqlitePlayerStore Open(string path)
    {
        // The full path gives a bare file name such as players.db a folder, the current directory.
        // SQLite creates a missing file but not a missing folder, hence the step below.
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle in a pool.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            // Unlike the WAL mode, which the file remembers, this setting belongs to the
            // connection and must be made on each open. Under WAL, a power cut may lose the latest
            // commits but leaves the file consistent.
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Migrate(connection);
            return new SqlitePlayerStore(connection, path);
        }
        catch (SqliteException e)
        {
            // The caller never receives this connection when opening fails, so it is closed here.
            // The SQLite error is kept as the inner exception.
            connection.Dispose();
            throw new InvalidDataException($"Player store {path} cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// One step per transaction, each taking the write lock before it reads the version: silos of a localhost
    /// cluster that open one file together migrate it once, the later one finding the step done.
    /// </summary>
    private static void Migrate(SqliteConnection connection)
    {
        // Each pass applies one step. A new file reads version 0, runs Migrations[0] and commits
        // as 1, then runs Migrations[1] and commits as 2; the third pass reads 2 and returns,
        // ending its empty transaction.
        while (true)
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            using var read = connection.CreateCommand();
            read.Transaction = transaction;
            read.CommandText = "PRAGMA user_version";
            int version = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
            // A higher version has no step here and may have tables these statements do not fit,
            // so it is refused before anything is written.
            if (version > Migrations.Length)
                throw new InvalidDataException($"Player store schema {version} is newer than this server ({Migrations.Length}).");
            if (version == Migrations.Length)
                return;
            // The step and its version number commit together, so an interrupted migration leaves
            // neither and the next open repeats that step.
            Execute(connection, Migrations[version], transaction);
            Execute(connection, $"PRAGMA user_version = {version + 1}", transaction);
            transaction.Commit();
        }
    }

    /// <summary>
    /// Registers an unknown id, or checks the secret of a known one and updates its name. The lock
    /// covers both the lookup and the insert, so two first sign-ins for one id through this store
    /// cannot both find it missing. A refusal is returned as a result, not thrown.
    /// </summary>
    public SignInResult SignIn(string userId, string? secret, string name)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = ReadCredentials(userId);
            if (stored is null)
            {
                // A game makes its own secret and keeps it before it first signs in, so no lost reply can lock it
                // out: the first use registers it. A client that brings none is issued one.
                string? brought = string.IsNullOrEmpty(secret) ? null : secret;
                // The length rule applies only at registration; a known id has its secret compared
                // with the stored hash instead.
                if (brought != null && !SecretHasher.IsStrongEnough(brought))
                    return SignInResult.Refused("a new secret must be at least " + SecretHasher.MinClientSecretLength + " characters");
                string issued = brought ?? SecretHasher.NewSecret();
                byte[] salt = SecretHasher.NewSalt();
                using var insert = connection.CreateCommand();
                insert.CommandText =
                    "INSERT INTO players(user_id, name, secret_salt, secret_hash, mu, sigma, created_utc) " +
                    "VALUES ($id, $name, $salt, $hash, $mu, $sigma, $now)";
                insert.Parameters.AddWithValue("$id", userId);
                insert.Parameters.AddWithValue("$name", name);
                insert.Parameters.AddWithValue("$salt", salt);
                insert.Parameters.AddWithValue("$hash", SecretHasher.Hash(salt, issued));
                insert.Parameters.AddWithValue("$mu", StartMu);
                insert.Parameters.AddWithValue("$sigma", StartSigma);
                insert.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                insert.ExecuteNonQuery();
                // The record is built from the values just inserted, so no second read is needed.
                // The secret is returned only when it was generated here; the row keeps just the
                // salt and hash, so it cannot be read back later.
                return new SignInResult(new PlayerRecord(userId, name, StartMu, StartSigma, 0, 0, 0, 0), brought == null ? issued : null, null);
            }
            if (string.IsNullOrEmpty(secret))
                return SignInResult.Refused("this user id needs its secret");
            if (!SecretHasher.Matches(stored.Value.Salt, stored.Value.Hash, secret))
                return SignInResult.Refused("wrong secret");
            // An empty name leaves the stored one unchanged, whereas registration stores the name
            // as given.
            if (name.Length > 0)
            {
                using var rename = connection.CreateCommand();
                rename.CommandText = "UPDATE players SET name = $name WHERE user_id = $id";
                rename.Parameters.AddWithValue("$name", name);
                rename.Parameters.AddWithValue("$id", userId);
                rename.ExecuteNonQuery();
            }
            // Read after the update, so the record carries the new name along with the current
            // rating and counts.
            return new SignInResult(FindLocked(userId), null, null);
        }
    }

    /// <summary>
    /// An unknown id gives false, just as a wrong secret does.
    /// </summary>
    public bool VerifySecret(string userId, string secret)
    {
        ArgumentNullException.ThrowIfNull(userId);
        ArgumentNullException.ThrowIfNull(secret);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = ReadCredentials(userId);
            return stored is not null && SecretHasher.Matches(stored.Value.Salt, stored.Value.Hash, secret);
        }
    }

    public PlayerRecord? Find(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return FindLocked(userId);
        }
    }

    /// <summary>
    /// Stores ratings the caller has already worked out. True means that the room mark and both
    /// players' rows were committed; false means that the room was rated before or a player has no
    /// row, and nothing changed.
    /// </summary>
    public bool RecordDuel(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var transaction = connection.BeginTransaction();
            using (var mark = connection.CreateCommand())
            {
                mark.Transaction = transaction;
                mark.CommandText = "INSERT OR IGNORE INTO rated_rooms(room_name, recorded_utc) VALUES ($room, $now)";
                mark.Parameters.AddWithValue("$room", outcome.RoomName);
                mark.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                // The room name is the primary key, so a repeated room inserts no row and the
                // count is 0.
                if (mark.ExecuteNonQuery() == 0)
                    return false;
            }
            // Only the winner matters, not the margin: 3 to 1 gives 1, a win for team 1 and,
            // negated, a loss for team 2. Equal scores give 0, a draw for both.
            int sign = Math.Sign(outcome.Team1Score - outcome.Team2Score);
            if (!UpdateAfterDuel(transaction, outcome.Team1UserId, team1, sign)
                || !UpdateAfterDuel(transaction, outcome.Team2UserId, team2, -sign))
                return false; // disposing the transaction rolls the room mark back too
            transaction.Commit();
            return true;
        }
    }

    // Every call is short and local: the task is done when it returns.

    public Task<SignInResult> SignInAsync(string userId, string? secret, string name) => Task.FromResult(SignIn(userId, secret, name));

    /// <summary>
    /// Exceptions leave the call itself rather than arriving in the task, because the synchronous
    /// method runs before its result is wrapped.
    /// </summary>
    public Task<bool> VerifySecretAsync(string userId, string secret) => Task.FromResult(VerifySecret(userId, secret));

    public Task<PlayerRecord?> FindAsync(string userId) => Task.FromResult(Find(userId));

    public Task<bool> RecordDuelAsync(DuelOutcome outcome, (double Mu, double Sigma) team1, (double Mu, double Sigma) team2) =>
        Task.FromResult(RecordDuel(outcome, team1, team2));

    /// <summary>
    /// Replaces the rating but increments the counts in SQL. Exactly one of win, loss and draw is
    /// 1, so duels stays equal to their sum.
    /// </summary>
    private bool UpdateAfterDuel(SqliteTransaction transaction, string userId, (double Mu, double Sigma) rating, int result)
    {
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText =
            "UPDATE players SET mu = $mu, sigma = $sigma, duels = duels + 1, " +
            "wins = wins + $win, losses = losses + $loss, draws = draws + $draw WHERE user_id = $id";
        update.Parameters.AddWithValue("$mu", rating.Mu);
        update.Parameters.AddWithValue("$sigma", rating.Sigma);
        update.Parameters.AddWithValue("$win", result > 0 ? 1 : 0);
        update.Parameters.AddWithValue("$loss", result < 0 ? 1 : 0);
        update.Parameters.AddWithValue("$draw", result == 0 ? 1 : 0);
        update.Parameters.AddWithValue("$id", userId);
        // The id is the primary key, so the count is 1 or 0; 0 means an unknown player and makes
        // RecordDuel abandon the whole duel.
        return update.ExecuteNonQuery() == 1;
    }

    private (byte[] Salt, byte[] Hash)? ReadCredentials(string userId)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT secret_salt, secret_hash FROM players WHERE user_id = $id";
        select.Parameters.AddWithValue("$id", userId);
        using var reader = select.ExecuteReader();
        if (!reader.Read())
            return null;
        return ((byte[])reader.GetValue(0), (byte[])reader.GetValue(1));
    }

    /// <summary>
    /// Returns null for an unknown id. The reader's indexes follow the column order of the SELECT,
    /// so change both together.
    /// </summary>
    private PlayerRecord? FindLocked(string userId)
    {
        using var select = connection.CreateCommand();
        select.CommandText =
            "SELECT name, mu, sigma, duels, wins, losses, draws FROM players WHERE user_id = $id";
        select.Parameters.AddWithValue("$id", userId);
        using var reader = select.ExecuteReader();
        if (!reader.Read())
            return null;
        return new PlayerRecord(userId, reader.GetString(0), reader.GetDouble(1), reader.GetDouble(2),
            reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5), reader.GetInt32(6));
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Waits for a call in progress to finish. Later calls then throw ObjectDisposedException,
        // and a second Dispose does nothing.
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            connection.Dispose();
        }
    }
}
