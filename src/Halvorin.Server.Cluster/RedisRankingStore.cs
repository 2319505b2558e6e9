using System.Globalization;
using System.Text;
using System.Text.Json;
using Halvorin.Server.Rankings;
using StackExchange.Redis;

namespace Halvorin.Server.Cluster;

/// <summary>
/// The lists in Redis sorted sets, shared by every host of a cluster: one set per list and period. A member is the
/// time its value was reached (fixed-width milliseconds) and the player id, its score the value negated, so the
/// set's own order is the list's: best first, a tie to whoever reached the value first, then by id, as in the
/// SQLite store. A hash beside each set names every player's member. A write reads and replaces both in one
/// script, so two hosts writing one player's value never lose either write. Profiles live in one hash, and a
/// sorted set of lower-cased names serves the search. Rewards are claimed with SET NX: each is paid once.
/// </summary>
public sealed class RedisRankingStore : IRankingStore
{
    /// <summary>The largest value a list holds exactly (a score is a double).</summary>
    public const long MaxValue = 1L << 50;

    private const int TimeDigits = 15;

    // Keeps the better value, or adds to the count; KEYS: set, members; ARGV: player, value, member, 'best' or 'add'.
    private const string WriteScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        local oldValue = nil
        if old then
          local score = redis.call('ZSCORE', KEYS[1], old)
          if score then oldValue = -tonumber(score) end
        end
        local value = tonumber(ARGV[2])
        if ARGV[4] == 'best' then
          if oldValue and value <= oldValue then return 0 end
        else
          value = (oldValue or 0) + value
          if oldValue and value == oldValue then return 0 end
        end
        if old then redis.call('ZREM', KEYS[1], old) end
        redis.call('ZADD', KEYS[1], -value, ARGV[3])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        return 1
        """;

    // KEYS: profiles, names; ARGV: player, profile, name entry. The old name's entry goes with the old profile.
    private const string SavePlayerScript = """
        local old = redis.call('HGET', KEYS[1], ARGV[1])
        if old then
          local name = cjson.decode(old)['Name']
          redis.call('ZREM', KEYS[2], string.lower(name) .. '\0' .. ARGV[1])
        end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
        redis.call('ZADD', KEYS[2], 0, ARGV[3])
        return 1
        """;

    private readonly ConnectionMultiplexer connection;
    private readonly IDatabase db;
    private readonly string keyPrefix;

    private RedisRankingStore(ConnectionMultiplexer connection, string prefix)
    {
        this.connection = connection;
        this.keyPrefix = prefix;
        db = connection.GetDatabase();
    }

    /// <summary>
    /// Connects to <paramref name="endpoint"/> (HOST:PORT, or any StackExchange.Redis configuration); the keys
    /// begin with <paramref name="prefix"/>, so two clusters can share a server.
    /// </summary>
    public static RedisRankingStore Connect(string endpoint, string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(endpoint);
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        var connection = ConnectionMultiplexer.Connect(options);
        if (!connection.IsConnected)
        {
            connection.Dispose();
            throw new InvalidOperationException($"The rankings' Redis server at {endpoint} does not answer.");
        }
        return new RedisRankingStore(connection, prefix);
    }

    private RedisKey ListKey(RankingBoard board, long period) => $"{keyPrefix}:rank:{(int)board}:{period}";

    private RedisKey MembersKey(RankingBoard board, long period) => $"{keyPrefix}:rank:{(int)board}:{period}:at";

    private RedisKey ProfilesKey => $"{keyPrefix}:players";

    private RedisKey NamesKey => $"{keyPrefix}:names";

    private static string Member(string playerId, DateTimeOffset at)
    {
        long ms = Math.Clamp(at.ToUnixTimeMilliseconds(), 0, 999_999_999_999_999);
        return ms.ToString("D" + TimeDigits, CultureInfo.InvariantCulture) + ":" + playerId;
    }

    private static string PlayerOf(string member) => member[(TimeDigits + 1)..];

    // ASCII only, as SQLite's NOCASE and Lua's string.lower fold.
    private static string Folded(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] is >= 'A' and <= 'Z')
                chars[i] = (char)(chars[i] + 32);
        return new string(chars);
    }

    /// <summary>
    /// Awaits one request; a server that does not answer is an <see cref="InvalidOperationException"/>, which the
    /// rankings answer with their "unavailable" error, as they do for a SQLite file that cannot be read.
    /// </summary>
    private static async ValueTask<T> Call<T>(Func<Task<T>> request)
    {
        try
        {
            return await request().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            throw new InvalidOperationException("The rankings' Redis server did not answer: " + e.Message, e);
        }
    }

    public async ValueTask SavePlayerAsync(PlayerProfile player)
    {
        ArgumentNullException.ThrowIfNull(player);
        await Call(() => db.ScriptEvaluateAsync(SavePlayerScript, [ProfilesKey, NamesKey],
            [player.PlayerId, JsonSerializer.Serialize(player), Folded(player.Name) + "\0" + player.PlayerId])).ConfigureAwait(false);
    }

    public async ValueTask<PlayerProfile?> FindPlayerAsync(string playerId)
    {
        var json = await Call(() => db.HashGetAsync(ProfilesKey, playerId)).ConfigureAwait(false);
        return json.IsNull ? null : Profile(json);
    }

    private static PlayerProfile? Profile(RedisValue json)
    {
        try
        {
            return JsonSerializer.Deserialize<PlayerProfile>((string)json!);
        }
        catch (JsonException)
        {
            return null; // a broken entry shows the player without a profile, as a missing one does
        }
    }

    public ValueTask<bool> SubmitBestAsync(RankingBoard board, long period, string playerId, long value, DateTimeOffset at) =>
        WriteAsync(board, period, playerId, value, at, "best");

    public async ValueTask AddToCountAsync(RankingBoard board, long period, string playerId, long amount, DateTimeOffset at) =>
        await WriteAsync(board, period, playerId, amount, at, "add").ConfigureAwait(false);

    private async ValueTask<bool> WriteAsync(RankingBoard board, long period, string playerId, long value, DateTimeOffset at, string how)
    {
        ArgumentNullException.ThrowIfNull(playerId);
        if (Math.Abs(value) > MaxValue)
            throw new ArgumentOutOfRangeException(nameof(value), value, "beyond what a list holds exactly");
        var result = await Call(() => db.ScriptEvaluateAsync(WriteScript, [ListKey(board, period), MembersKey(board, period)],
            [playerId, value, Member(playerId, at), how])).ConfigureAwait(false);
        return (int)result == 1;
    }

    public async ValueTask<RankingRow?> FindAsync(RankingBoard board, long period, string playerId)
    {
        var member = await Call(() => db.HashGetAsync(MembersKey(board, period), playerId)).ConfigureAwait(false);
        if (member.IsNull)
            return null;
        var key = ListKey(board, period);
        long? place = await Call(() => db.SortedSetRankAsync(key, member)).ConfigureAwait(false);
        if (place is null)
            return null;
        return (await RowsAsync(key, place.Value, 1).ConfigureAwait(false)).FirstOrDefault();
    }

    public async ValueTask<RankingWindow> AroundAsync(RankingBoard board, long period, string? playerId, int count)
    {
        var key = ListKey(board, period);
        int total = (int)await Call(() => db.SortedSetLengthAsync(key)).ConfigureAwait(false);
        long? ahead = null;
        if (playerId is not null
            && await Call(() => db.HashGetAsync(MembersKey(board, period), playerId)).ConfigureAwait(false) is { IsNull: false } member)
            ahead = await Call(() => db.SortedSetRankAsync(key, member)).ConfigureAwait(false);
        if (ahead is null)
            return new RankingWindow(await RowsAsync(key, 0, count).ConfigureAwait(false), total);
        int half = (count - 1) / 2;
        // Take what the other side cannot fill from the side that has more, as the SQLite store does.
        long behindAvailable = total - ahead.Value - 1;
        long before = Math.Min(ahead.Value, Math.Max(half, count - 1 - behindAvailable));
        return new RankingWindow(await RowsAsync(key, ahead.Value - before, count).ConfigureAwait(false), total);
    }

    public async ValueTask<RankingWindow> PageAsync(RankingBoard board, long period, int firstPlace, int count)
    {
        var key = ListKey(board, period);
        firstPlace = Math.Max(1, firstPlace);
        var rows = await RowsAsync(key, firstPlace - 1, count).ConfigureAwait(false);
        return new RankingWindow(rows, (int)await Call(() => db.SortedSetLengthAsync(key)).ConfigureAwait(false));
    }

    /// <summary>Up to <paramref name="count"/> rows from place <paramref name="start"/> + 1, with their profiles.</summary>
    private async ValueTask<List<RankingRow>> RowsAsync(RedisKey key, long start, int count)
    {
        var rows = new List<RankingRow>();
        if (count <= 0)
            return rows;
        var entries = await Call(() => db.SortedSetRangeByRankWithScoresAsync(key, start, start + count - 1)).ConfigureAwait(false);
        if (entries.Length == 0)
            return rows;
        var players = entries.Select(e => PlayerOf(e.Element!)).ToArray();
        var profiles = await Call(() => db.HashGetAsync(ProfilesKey, players.Select(p => (RedisValue)p).ToArray())).ConfigureAwait(false);
        for (int i = 0; i < entries.Length; i++)
        {
            var profile = profiles[i].IsNull ? null : Profile(profiles[i]);
            rows.Add(new RankingRow(players[i], profile?.Name ?? "", -(long)entries[i].Score, profile?.Loadout ?? "",
                profile?.Mastery ?? 0, profile?.Rating ?? 1000, (int)(start + 1 + i)));
        }
        return rows;
    }

    public async ValueTask<IReadOnlyList<PlayerProfile>> SearchNamesAsync(string prefix, int limit)
    {
        var found = new List<PlayerProfile>();
        if (prefix.Length == 0 || limit <= 0)
            return found;
        // From the prefix up to the prefix followed by the highest byte: every name that begins with it, as text.
        byte[] low = Encoding.UTF8.GetBytes(Folded(prefix));
        byte[] high = [.. low, 0xff];
        var entries = await Call(() => db.SortedSetRangeByValueAsync(NamesKey, low, high, Exclude.Stop, Order.Ascending, 0, limit)).ConfigureAwait(false);
        var ids = entries.Select(e => (RedisValue)((string)e!)[(((string)e!).IndexOf('\0') + 1)..]).ToArray();
        if (ids.Length == 0)
            return found;
        foreach (var json in await Call(() => db.HashGetAsync(ProfilesKey, ids)).ConfigureAwait(false))
            if (!json.IsNull && Profile(json) is { } profile)
                found.Add(profile);
        return found;
    }

    public ValueTask<bool> TryClaimRewardAsync(string playerId, RankingBoard board, long period, string reward) =>
        Call(() => db.StringSetAsync($"{keyPrefix}:reward:{(int)board}:{period}:{playerId}", reward, when: When.NotExists));

    public void Dispose() => connection.Dispose();
}
