/*
 * Keeps ranked player values per board and period in SQLite and answers who stands where. The
 * entries table holds a player's value and the time it was reached; value_counts and value_buckets
 * hold how many entries share a value or a block of values, and must change in the same
 * transaction as entries, or places come out wrong. Single writes go through Write and Count,
 * while Bulk rebuilds the counts afterwards. Reads turn a player or a place into a SortKey and let
 * Rows read from there. Open creates the store, calls work on their own pooled connections, and
 * Dispose releases the file.
 */
using Microsoft.Data.Sqlite;

namespace Halvorin.Server.Rankings;

/// <summary>
/// The lists in one SQLite file (WAL). A place is counted, not scanned: how many players hold each value, and
/// how many hold a value in each block of <see cref="BucketWidth"/> values, give the players ahead by value from a
/// few hundred rows at most; the index only has to walk the players tied with the value. Values are stored
/// negated so that the best place sorts first in one ascending index.
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    /// <summary>
    /// BucketSql repeats this width as a literal and value_buckets stores block numbers made with
    /// it, so the two must agree. Changing it makes the stored blocks of an existing file wrong, as
    /// the constructor fills that table only while it is empty.
    /// </summary>
    public const int BucketWidth = 1024;

    // The block of a negated value, rounded towards minus infinity, in SQL (whose % and / truncate).
    private const string BucketSql = "((neg - ((neg % 1024) + 1024) % 1024) / 1024)";

    /// <summary>
    /// Connect opens a connection from this same string for a call, which is what lets those
    /// connections share one pool.
    /// </summary>
    private readonly string connectionString;
    /// <summary>
    /// Runs the setup statements and then stays open until Dispose; queries and writes use
    /// connections from Connect instead.
    /// </summary>
    private readonly SqliteConnection keepAlive;

    /// <summary>
    /// Open is the way in, so that a SQLite error during setup reaches callers as
    /// InvalidDataException.
    /// </summary>
    private SqliteRankingStore(string connectionString)
    {
        this.connectionString = connectionString;
        // One open connection keeps an in-memory database alive and the WAL set up.
        keepAlive = new SqliteConnection(connectionString);
        keepAlive.Open();
        // IF NOT EXISTS lets this run on each start against a new or a filled file. The columns of
        // entries_order are the list order itself: negated value, then the earlier time reached,
        // then the player id, which makes the order total. With WAL, synchronous=NORMAL may lose
        // the last commits on a power cut but keeps the file consistent.
        Execute(keepAlive, """
            PRAGMA journal_mode=WAL;
            PRAGMA synchronous=NORMAL;
            CREATE TABLE IF NOT EXISTS players(
                id TEXT PRIMARY KEY, name TEXT NOT NULL, loadout TEXT NOT NULL, mastery INTEGER NOT NULL,
                rating INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS entries(
                board INTEGER NOT NULL, period INTEGER NOT NULL, player TEXT NOT NULL, neg INTEGER NOT NULL,
                reached INTEGER NOT NULL, PRIMARY KEY(board, period, player)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS entries_order ON entries(board, period, neg, reached, player);
            CREATE TABLE IF NOT EXISTS value_counts(
                board INTEGER NOT NULL, period INTEGER NOT NULL, neg INTEGER NOT NULL, n INTEGER NOT NULL,
                PRIMARY KEY(board, period, neg)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS value_buckets(
                board INTEGER NOT NULL, period INTEGER NOT NULL, bucket INTEGER NOT NULL, n INTEGER NOT NULL,
                PRIMARY KEY(board, period, bucket)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS players_name ON players(name COLLATE NOCASE);
            CREATE TABLE IF NOT EXISTS reward_claims(
                player TEXT NOT NULL, board INTEGER NOT NULL, period INTEGER NOT NULL, reward TEXT NOT NULL,
                PRIMARY KEY(player, board, period)) WITHOUT ROWID;
            """);
        // A file from before the blocks were kept gets them once.
        Execute(keepAlive, $"""
            INSERT INTO value_buckets(board, period, bucket, n)
            SELECT board, period, {BucketSql}, SUM(n) FROM value_counts
            WHERE NOT EXISTS (SELECT 1 FROM value_buckets) GROUP BY board, period, {BucketSql};
            """);
    }

    /// <summary>
    /// Gives the block of a negated value, rounding down where C# division would round towards
    /// zero. -1 gives -((1 + 1023) / 1024) = -1, -1024 also gives -1, and -1025 gives -2, so block
    /// -1 covers -1024 to -1. It must agree with BucketSql, since rows written through either one
    /// meet in value_buckets.
    /// </summary>
    public static long Bucket(long neg) => neg >= 0 ? neg / BucketWidth : -((-neg + BucketWidth - 1) / BucketWidth);

    /// <summary>
    /// Creates the file if it is missing and sets up its tables before returning, so a file SQLite
    /// cannot use is reported here and not at the first query. DefaultTimeout is in seconds and
    /// bounds how long a command keeps retrying while another connection holds the lock.
    /// </summary>
    public static SqliteRankingStore Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        };
        try
        {
            return new SqliteRankingStore(builder.ToString());
        }
        catch (SqliteException e)
        {
            // Named like the player store's refusal: the caller says which file and why, and goes on without it.
            throw new InvalidDataException($"Ranking store {path} cannot be used: {e.Message}", e);
        }
    }

    /// <summary>
    /// Inserts the profile or overwrites the one with the same id. Entries hold just the player id
    /// and Rows joins the profile in, so a new name or loadout shows in the lists without touching
    /// them.
    /// </summary>
    public void SavePlayer(PlayerProfile player)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO players(id, name, loadout, mastery, rating) VALUES($id, $name, $loadout, $mastery, $rating)
            ON CONFLICT(id) DO UPDATE SET name=excluded.name, loadout=excluded.loadout, mastery=excluded.mastery,
                rating=excluded.rating
            """;
        cmd.Parameters.AddWithValue("$id", player.PlayerId);
        cmd.Parameters.AddWithValue("$name", player.Name);
        cmd.Parameters.AddWithValue("$loadout", player.Loadout);
        cmd.Parameters.AddWithValue("$mastery", player.Mastery);
        cmd.Parameters.AddWithValue("$rating", player.Rating);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null when no profile is saved under the id; a player can have entries without one.
    /// </summary>
    public PlayerProfile? FindPlayer(string playerId)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, loadout, mastery, rating FROM players WHERE id=$id";
        cmd.Parameters.AddWithValue("$id", playerId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerProfile(playerId, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3)) : null;
    }

    /// <summary>
    /// Keeps the higher of the old and new value and tells whether the new one was stored. An equal
    /// value returns null from the lambda, so the player keeps the earlier time and with it the
    /// better place among ties: after 500, another 500 changes nothing and 501 replaces it.
    /// </summary>
    public bool SubmitBest(RankingBoard board, long period, string playerId, long value, DateTimeOffset at) =>
        Write(board, period, playerId, at, old => old == null || value > old.Value ? value : null);

    /// <summary>
    /// Adds to the player's running total, starting from 0 without an entry: 7 plus 3 stores 10
    /// with the time of this call. An amount of 0 leaves an existing entry and its time alone, but
    /// gives a new player an entry of value 0.
    /// </summary>
    public void AddToCount(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at) =>
        Write(board, period, playerId, at, old => (old ?? 0) + amount);

    /// <summary>Replaces the player's value by what <paramref name="next"/> makes of the old one (null keeps it).</summary>
    private bool Write(RankingBoard board, long period, string playerId, DateTimeOffset at, Func<long?, long?> next)
    {
        using var c = Connect();
        // A non-deferred transaction takes the write lock before the read below. Two writers
        // therefore cannot both read the same old value and then lose one addition or take the old
        // value out of the counts twice.
        using var tx = c.BeginTransaction(deferred: false);
        long? old = null;
        using (var read = Command(c, tx, "SELECT neg FROM entries WHERE board=$b AND period=$p AND player=$id", board, period))
        {
            read.Parameters.AddWithValue("$id", playerId);
            // ExecuteScalar gives null when the player has no entry, so the pattern fails and old
            // stays null, which next can tell apart from a stored 0.
            if (read.ExecuteScalar() is long neg)
                old = -neg;
        }
        long? value = next(old);
        // Stops before the counts and the time are touched when the value stays the same;
        // rewriting the time would move the player behind others tied on that value.
        if (value == null || (old != null && value == old))
        {
            tx.Commit();
            return false;
        }
        // A changed value leaves its old count before it joins the new one. Going from 500 to 600
        // takes one from -500 and adds one to -600; both lie in block -1, whose count ends where
        // it began. A new player has nothing to take out, so the total grows by one.
        if (old != null)
            Count(c, tx, board, period, -old.Value, -1);
        Count(c, tx, board, period, -value.Value, +1);
        using (var write = Command(c, tx, """
            INSERT INTO entries(board, period, player, neg, reached) VALUES($b, $p, $id, $neg, $at)
            ON CONFLICT(board, period, player) DO UPDATE SET neg=excluded.neg, reached=excluded.reached
            """, board, period))
        {
            write.Parameters.AddWithValue("$id", playerId);
            write.Parameters.AddWithValue("$neg", -value.Value);
            write.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Moves the count of one negated value and that of its block by the same delta, inside the
    /// caller's transaction. This keeps a block's n equal to the sum of n over its values, which
    /// Page and Place rely on when they step from blocks to values.
    /// </summary>
    private static void Count(SqliteConnection c, SqliteTransaction tx, RankingBoard board, long period, long neg, int delta)
    {
        using var cmd = Command(c, tx, """
            INSERT INTO value_counts(board, period, neg, n) VALUES($b, $p, $neg, $d)
            ON CONFLICT(board, period, neg) DO UPDATE SET n=n+$d;
            INSERT INTO value_buckets(board, period, bucket, n) VALUES($b, $p, $bucket, $d)
            ON CONFLICT(board, period, bucket) DO UPDATE SET n=n+$d;
            """, board, period);
        cmd.Parameters.AddWithValue("$neg", neg);
        cmd.Parameters.AddWithValue("$bucket", Bucket(neg));
        cmd.Parameters.AddWithValue("$d", delta);
        cmd.ExecuteNonQuery();
        // Rows that reach zero are deleted, so the tables grow with the values now held and not
        // with those ever held. An increase cannot empty a row, so it skips this.
        if (delta < 0)
        {
            using var prune = Command(c, tx, """
                DELETE FROM value_counts WHERE board=$b AND period=$p AND neg=$neg AND n<=0;
                DELETE FROM value_buckets WHERE board=$b AND period=$p AND bucket=$bucket AND n<=0;
                """, board, period);
            prune.Parameters.AddWithValue("$neg", neg);
            prune.Parameters.AddWithValue("$bucket", Bucket(neg));
            prune.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Gets the player's key, counts those ahead of it and reads the single row at the key, whose
    /// place is ahead + 1. Null means that the player has no entry in this list.
    /// </summary>
    public RankingRow? Find(RankingBoard board, long period, string playerId)
    {
        using var c = Connect();
        var key = KeyOf(c, board, period, playerId);
        if (key == null)
            return null;
        var (ahead, _) = Place(c, board, period, key.Value);
        return Rows(c, board, period, key.Value, inclusive: true, forward: true, limit: 1, firstRanking: ahead + 1).FirstOrDefault();
    }

    /// <summary>
    /// Returns up to count rows with the player near the middle, or the top of the list when the
    /// player is null or has no entry.
    /// </summary>
    public RankingWindow Around(RankingBoard board, long period, string? playerId, int count)
    {
        using var c = Connect();
        var key = playerId == null ? null : KeyOf(c, board, period, playerId);
        if (key == null)
        {
            var top = Rows(c, board, period, null, inclusive: true, forward: true, limit: count, firstRanking: 1);
            return new RankingWindow(top, Total(c, board, period));
        }
        var (ahead, total) = Place(c, board, period, key.Value);
        // Half of the places besides the player's own, rounded down: for a count of 10 this is 4
        // before, leaving 5 after.
        int half = (count - 1) / 2;
        // Take what the other side cannot fill from the side that has more.
        int behindAvailable = total - ahead - 1;
        // Near the end, the rows missing behind are added in front. With count 10, 50 players and
        // 48 ahead, 1 is behind, so before is min(48, max(4, 9 - 1)) = 8 and after is 1. With 2
        // ahead, before is 2 and after becomes 7. Both give 10 rows with the player's own.
        int before = Math.Min(ahead, Math.Max(half, count - 1 - behindAvailable));
        int after = Math.Min(behindAvailable, count - 1 - before);
        // Read backwards from the key, so the nearest player comes first and the limit cuts off
        // the far ones. The places Rows gives here are placeholders that the loop below replaces.
        var earlier = Rows(c, board, period, key.Value, inclusive: false, forward: false, limit: before, firstRanking: 0);
        // Counts back from the player's place by the rows actually read, so that the numbering
        // meets the player's own row.
        int first = ahead + 1 - earlier.Count;
        var rows = new List<RankingRow>(count);
        // Walks the backward read from its end to restore list order; rows.Count grows with each
        // addition and so gives the next place.
        for (int i = earlier.Count - 1; i >= 0; i--)
            rows.Add(earlier[i] with { Ranking = first + rows.Count });
        // Starts at the player's own row, hence after + 1 and an inclusive key.
        rows.AddRange(Rows(c, board, period, key.Value, inclusive: true, forward: true, limit: after + 1, firstRanking: first + rows.Count));
        return new RankingWindow(rows, total);
    }

    /// <summary>
    /// Seeks the place through the counts (blocks, then values, then the players tied on the value), so a deep page
    /// costs about what the first one does.
    /// </summary>
    public RankingWindow Page(RankingBoard board, long period, int firstPlace, int count)
    {
        using var c = Connect();
        int total = Total(c, board, period);
        // A place below 1 means the top. A place past the end, or a count of zero or less, gives
        // no rows but still the total.
        firstPlace = Math.Max(1, firstPlace);
        if (count <= 0 || firstPlace > total)
            return new RankingWindow([], total);
        // Counts the players still to pass over. For place 101 it is 100: blocks of 60 and 50
        // leave 40 in the second block, values held by 30 and 20 leave 10 in the second value, and
        // offset 10 is its 11th player, 60 + 30 + 11 = 101.
        long skip = firstPlace - 1;
        long? bucket = null;
        using (var buckets = Command(c, null, "SELECT bucket, n FROM value_buckets WHERE board=$b AND period=$p ORDER BY bucket", board, period))
        using (var r = buckets.ExecuteReader())
        {
            while (r.Read())
            {
                long n = r.GetInt64(1);
                // The place lies in this block when fewer players are left to skip than it holds;
                // on equality it is the first place of the next block, so the test is strict.
                if (skip < n)
                {
                    bucket = r.GetInt64(0);
                    break;
                }
                skip -= n;
            }
        }
        if (bucket == null)
            return new RankingWindow([], total);
        long? neg = null;
        using (var values = Command(c, null, """
            SELECT neg, n FROM value_counts WHERE board=$b AND period=$p AND neg >= $from AND neg < $to ORDER BY neg
            """, board, period))
        {
            // The block as a half-open range of negated values: block -1 runs from -1024 up to but
            // not including 0.
            values.Parameters.AddWithValue("$from", bucket.Value * BucketWidth);
            values.Parameters.AddWithValue("$to", (bucket.Value + 1) * BucketWidth);
            using var r = values.ExecuteReader();
            while (r.Read())
            {
                long n = r.GetInt64(1);
                if (skip < n)
                {
                    neg = r.GetInt64(0);
                    break;
                }
                skip -= n;
            }
        }
        if (neg == null)
            return new RankingWindow([], total);
        SortKey key;
        // What is left of skip is an offset among the players tied on this value, taken in the
        // same order as the index. INDEXED BY makes SQLite fail the statement if it cannot use
        // that index, instead of choosing a slower plan.
        using (var tied = Command(c, null, """
            SELECT reached, player FROM entries INDEXED BY entries_order WHERE board=$b AND period=$p AND neg=$neg
            ORDER BY reached, player LIMIT 1 OFFSET $skip
            """, board, period))
        {
            tied.Parameters.AddWithValue("$neg", neg.Value);
            tied.Parameters.AddWithValue("$skip", skip);
            using var r = tied.ExecuteReader();
            if (!r.Read())
                return new RankingWindow([], total);
            key = new SortKey(r.GetString(1), neg.Value, r.GetInt64(0));
        }
        return new RankingWindow(Rows(c, board, period, key, inclusive: true, forward: true, limit: count, firstRanking: firstPlace), total);
    }

    /// <summary>
    /// Finds names that start with the prefix, ignoring case for ASCII letters as LIKE does by
    /// default. An empty prefix would match all names, so it returns nothing.
    /// </summary>
    public IReadOnlyList<PlayerProfile> SearchNames(string prefix, int limit)
    {
        var found = new List<PlayerProfile>();
        if (prefix.Length == 0 || limit <= 0)
            return found;
        using var c = Connect();
        using var cmd = c.CreateCommand();
        // The prefix is a parameter with its wildcards escaped: a name is matched as text, never as a pattern.
        cmd.CommandText = """
            SELECT id, name, loadout, mastery, rating FROM players
            WHERE name LIKE $pattern ESCAPE '\' ORDER BY name COLLATE NOCASE, id LIMIT $limit
            """;
        // The backslash must be doubled first; done last, it would also double the ones put before
        // % and _. The prefix a_b becomes a\_b and matches a real underscore.
        var escaped = prefix.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
        cmd.Parameters.AddWithValue("$pattern", escaped + "%");
        cmd.Parameters.AddWithValue("$limit", limit);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            found.Add(new PlayerProfile(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4)));
        return found;
    }

    /// <summary>
    /// The primary key lets one insert through per player, board and period; a repeat is ignored,
    /// changes 0 rows and returns false. The reward is not part of the key, so a different reward
    /// for the same period is refused too.
    /// </summary>
    public bool TryClaimReward(string playerId, RankingBoard board, long period, string reward)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO reward_claims(player, board, period, reward) VALUES($id, $b, $p, $r)";
        cmd.Parameters.AddWithValue("$id", playerId);
        cmd.Parameters.AddWithValue("$b", (int)board);
        cmd.Parameters.AddWithValue("$p", period);
        cmd.Parameters.AddWithValue("$r", reward);
        return cmd.ExecuteNonQuery() == 1;
    }

    // SQLite answers on the calling thread, so each call completes at once and its ValueTask allocates nothing.
    ValueTask IRankingStore.SavePlayerAsync(PlayerProfile player)
    {
        SavePlayer(player);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// These forwards are not async methods, so an exception leaves the call itself and is not held
    /// in the returned task.
    /// </summary>
    ValueTask<PlayerProfile?> IRankingStore.FindPlayerAsync(string playerId) => new(FindPlayer(playerId));

    ValueTask<bool> IRankingStore.SubmitBestAsync(RankingBoard board, long period, string playerId, long value, DateTimeOffset at) =>
        new(SubmitBest(board, period, playerId, value, at));

    ValueTask IRankingStore.AddToCountAsync(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at)
    {
        AddToCount(board, period, playerId, amount, at);
        return ValueTask.CompletedTask;
    }

    ValueTask<RankingRow?> IRankingStore.FindAsync(RankingBoard board, long period, string playerId) => new(Find(board, period, playerId));

    ValueTask<RankingWindow> IRankingStore.AroundAsync(RankingBoard board, long period, string? playerId, int count) =>
        new(Around(board, period, playerId, count));

    ValueTask<RankingWindow> IRankingStore.PageAsync(RankingBoard board, long period, int firstPlace, int count) =>
        new(Page(board, period, firstPlace, count));

    ValueTask<IReadOnlyList<PlayerProfile>> IRankingStore.SearchNamesAsync(string prefix, int limit) => new(SearchNames(prefix, limit));

    ValueTask<bool> IRankingStore.TryClaimRewardAsync(string playerId, RankingBoard board, long period, string reward) =>
        new(TryClaimReward(playerId, board, period, reward));

    /// <summary>
    /// Disposing a pooled connection returns it to the pool with the file still open; clearing the
    /// pool afterwards closes it along with the other idle ones.
    /// </summary>
    public void Dispose()
    {
        keepAlive.Dispose();
        SqliteConnection.ClearPool(keepAlive);
    }

    /// <summary>Writes many rows in one transaction (seeding); values are bests, not counts.</summary>
    internal void Bulk(RankingBoard board, long period, IEnumerable<(PlayerProfile Player, long Value, DateTimeOffset At)> rows)
    {
        using var c = Connect();
        using var tx = c.BeginTransaction();
        using var player = c.CreateCommand();
        player.Transaction = tx;
        player.CommandText = """
            INSERT INTO players(id, name, loadout, mastery, rating) VALUES($id, $name, $loadout, $mastery, $rating)
            ON CONFLICT(id) DO UPDATE SET name=excluded.name, loadout=excluded.loadout, mastery=excluded.mastery,
                rating=excluded.rating
            """;
        // The parameters are created once and given new values for each row, so the same two
        // commands serve the whole run.
        var pId = player.Parameters.Add("$id", SqliteType.Text);
        var pName = player.Parameters.Add("$name", SqliteType.Text);
        var pLoadout = player.Parameters.Add("$loadout", SqliteType.Text);
        var pMastery = player.Parameters.Add("$mastery", SqliteType.Integer);
        var pRating = player.Parameters.Add("$rating", SqliteType.Integer);
        using var entry = Command(c, tx, """
            INSERT OR REPLACE INTO entries(board, period, player, neg, reached) VALUES($b, $p, $id, $neg, $at)
            """, board, period);
        var eId = entry.Parameters.Add("$id", SqliteType.Text);
        var eNeg = entry.Parameters.Add("$neg", SqliteType.Integer);
        var eAt = entry.Parameters.Add("$at", SqliteType.Integer);
        var counts = new Dictionary<long, long>();
        foreach (var (p, value, at) in rows)
        {
            pId.Value = p.PlayerId;
            pName.Value = p.Name;
            pLoadout.Value = p.Loadout;
            pMastery.Value = p.Mastery;
            pRating.Value = p.Rating;
            player.ExecuteNonQuery();
            eId.Value = p.PlayerId;
            eNeg.Value = -value;
            eAt.Value = at.ToUnixTimeMilliseconds();
            entry.ExecuteNonQuery();
            counts[-value] = counts.GetValueOrDefault(-value) + 1;
        }
        // Entries may have been replaced above, so the list's counts are dropped and rebuilt from
        // the table instead of being adjusted row by row.
        using var recount = Command(c, tx, """
            DELETE FROM value_counts WHERE board=$b AND period=$p;
            DELETE FROM value_buckets WHERE board=$b AND period=$p;
            """, board, period);
        recount.ExecuteNonQuery();
        // The order matters: the blocks are summed from the value counts that the first statement
        // has just written.
        using var fill = Command(c, tx, $"""
            INSERT INTO value_counts(board, period, neg, n)
            SELECT board, period, neg, COUNT(*) FROM entries WHERE board=$b AND period=$p GROUP BY neg;
            INSERT INTO value_buckets(board, period, bucket, n)
            SELECT board, period, {BucketSql}, SUM(n) FROM value_counts WHERE board=$b AND period=$p
            GROUP BY {BucketSql};
            """, board, period);
        fill.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>
    /// The caller must dispose the connection, which returns it to the pool.
    /// </summary>
    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// A position in the list. Queries compare it as (neg, reached, player), the column order of
    /// entries_order, not the order declared here.
    /// </summary>
    private readonly record struct SortKey(string Player, long Neg, long Reached);

    private static SortKey? KeyOf(SqliteConnection c, RankingBoard board, long period, string playerId)
    {
        using var cmd = Command(c, null, "SELECT neg, reached FROM entries WHERE board=$b AND period=$p AND player=$id", board, period);
        cmd.Parameters.AddWithValue("$id", playerId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SortKey(playerId, r.GetInt64(0), r.GetInt64(1)) : null;
    }

    /// <summary>Players ahead of the key, and players in the list.</summary>
    private static (int Ahead, int Total) Place(SqliteConnection c, RankingBoard board, long period, SortKey key)
    {
        // Players with a better value are those in lower blocks plus those with lower values in
        // the same block. For a score of 1500, neg is -1500 in block -2, which starts at -2048:
        // lower blocks cover scores above 2048, and the second sum covers 1501 to 2048. COALESCE
        // is needed because SUM over no rows is NULL.
        long byValue, total;
        using (var sums = Command(c, null, """
            SELECT COALESCE(SUM(CASE WHEN bucket < $bucket THEN n ELSE 0 END), 0), COALESCE(SUM(n), 0)
                FROM value_buckets WHERE board=$b AND period=$p;
            SELECT COALESCE(SUM(n), 0) FROM value_counts
                WHERE board=$b AND period=$p AND neg >= $bucketStart AND neg < $neg;
            """, board, period))
        {
            long bucket = Bucket(key.Neg);
            sums.Parameters.AddWithValue("$bucket", bucket);
            sums.Parameters.AddWithValue("$bucketStart", bucket * BucketWidth);
            sums.Parameters.AddWithValue("$neg", key.Neg);
            using var r = sums.ExecuteReader();
            r.Read();
            byValue = r.GetInt64(0);
            total = r.GetInt64(1);
            // The second SELECT of the same command arrives as its own result set, so the reader
            // has to move on before reading it.
            r.NextResult();
            r.Read();
            byValue += r.GetInt64(0);
        }
        // Among equal values the earlier time is ahead, and at the same time the smaller id. The
        // comparison is strict, so the player is not counted as ahead of itself.
        using var ties = Command(c, null, """
            SELECT COUNT(*) FROM entries WHERE board=$b AND period=$p AND neg=$neg AND (reached, player) < ($at, $id)
            """, board, period);
        ties.Parameters.AddWithValue("$neg", key.Neg);
        ties.Parameters.AddWithValue("$at", key.Reached);
        ties.Parameters.AddWithValue("$id", key.Player);
        long tied = (long)ties.ExecuteScalar()!;
        return ((int)(byValue + tied), (int)total);
    }

    /// <summary>
    /// Sums the blocks instead of counting entries, so the cost follows the spread of values and
    /// not the number of players; an empty list gives 0.
    /// </summary>
    private static int Total(SqliteConnection c, RankingBoard board, long period)
    {
        using var cmd = Command(c, null, "SELECT COALESCE(SUM(n), 0) FROM value_buckets WHERE board=$b AND period=$p", board, period);
        return (int)(long)cmd.ExecuteScalar()!;
    }

    /// <summary>Rows from the key on (or the top without one), in list order or, backwards, nearest first.</summary>
    private static List<RankingRow> Rows(SqliteConnection c, RankingBoard board, long period, SortKey? from, bool inclusive,
        bool forward, int limit, int firstRanking)
    {
        var rows = new List<RankingRow>();
        // This guard is needed because SQLite reads a negative LIMIT as no limit.
        if (limit <= 0)
            return rows;
        // The row-value comparison follows the columns of entries_order, so reading can start at
        // the key inside the index. The inserted pieces are fixed texts; the key's values go in as
        // parameters.
        string where = from == null ? "" : forward
            ? (inclusive ? "AND (e.neg, e.reached, e.player) >= ($neg, $at, $id)" : "AND (e.neg, e.reached, e.player) > ($neg, $at, $id)")
            : (inclusive ? "AND (e.neg, e.reached, e.player) <= ($neg, $at, $id)" : "AND (e.neg, e.reached, e.player) < ($neg, $at, $id)");
        string order = forward ? "e.neg, e.reached, e.player" : "e.neg DESC, e.reached DESC, e.player DESC";
        // The left join keeps an entry whose player has no profile, shown with empty texts,
        // mastery 0 and rating 1000. An inner join would drop the row and shift the places after
        // it.
        using var cmd = Command(c, null, $"""
            SELECT e.player, -e.neg, COALESCE(p.name, ''), COALESCE(p.loadout, ''), COALESCE(p.mastery, 0),
                COALESCE(p.rating, 1000)
            FROM entries e INDEXED BY entries_order LEFT JOIN players p ON p.id = e.player
            WHERE e.board=$b AND e.period=$p {where}
            ORDER BY {order} LIMIT $limit
            """, board, period);
        if (from is { } key)
        {
            cmd.Parameters.AddWithValue("$neg", key.Neg);
            cmd.Parameters.AddWithValue("$at", key.Reached);
            cmd.Parameters.AddWithValue("$id", key.Player);
        }
        cmd.Parameters.AddWithValue("$limit", limit);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Places are numbered upwards from firstRanking in reading order, which is right for
            // forward reads; Around renumbers its backward one.
            rows.Add(new RankingRow(r.GetString(0), r.GetString(2), r.GetInt64(1), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
                firstRanking + rows.Count));
        }
        return rows;
    }

    /// <summary>
    /// Binds $b and $p, so the SQL passed in must use those names for board and period. A command
    /// on a connection with an open transaction must carry that transaction or it throws when run;
    /// reads outside one pass null. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, RankingBoard board, long period)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$b", (int)board);
        cmd.Parameters.AddWithValue("$p", period);
        return cmd;
    }

    /// <summary>
    /// Runs all statements in the text in turn, which the multi-statement setup depends on.
    /// </summary>
    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
