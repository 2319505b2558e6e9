using System.Globalization;
using System.Text.Json;
using Halvorin.Game.Data;
using Halvorin.Game.Online;

namespace Halvorin.Server.Rankings;

/// <summary>
/// What each request of the ranking service does, apart from HTTP: sign-in, startup data with the challenge
/// rewards of the periods that closed, the four lists around a player, score uploads and finished duels.
/// Writes always go to the current period, so a closed period is never changed.
/// </summary>
public sealed class RankingApi
{
    public const int ListSize = 99;
    public const int MaxIdLength = 128;
    public const int MaxNameLength = 32;
    public const int MaxLoadoutLength = 256;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly IRankingStore store;
    private readonly IPlayerSecrets secrets;
    private readonly TimeProvider clock;

    public RankingApi(IRankingStore store, IPlayerSecrets secrets, TimeProvider clock)
    {
        this.store = store;
        this.secrets = secrets;
        this.clock = clock;
    }

    /// <summary>First sign-in of an id issues its secret; later ones must carry it.</summary>
    public async Task<RankingReply> AuthenticateAsync(string? user, string? name, string? secret)
    {
        if (!ValidId(user))
            return RankingReply.Bad("user");
        var issued = await secrets.SignInAsync(user!, secret, CleanName(name)).ConfigureAwait(false);
        if (issued == null)
            return RankingReply.Refused("secret");
        int? rating = await secrets.RatingOfAsync(user!).ConfigureAwait(false);
        var old = await store.FindPlayerAsync(user!).ConfigureAwait(false);
        await store.SavePlayerAsync(new PlayerProfile(user!, name == null ? old?.Name ?? "" : CleanName(name), old?.Loadout ?? "",
            old?.Mastery ?? 0, rating ?? old?.Rating ?? 1000)).ConfigureAwait(false);
        return RankingReply.Ok(JsonSerializer.Serialize(new { secret = issued }));
    }

    /// <summary>The startup data; a reward of a closed period is in it exactly once. The duel host is the one the player reached us at.</summary>
    public async Task<RankingReply> PlayerDataAsync(string? user, string? secret, string duelHost)
    {
        if (!ValidId(user))
            return RankingReply.Bad("user");
        if (!await secrets.CheckAsync(user!, secret).ConfigureAwait(false))
            return RankingReply.Refused("secret");
        int? rating = await secrets.RatingOfAsync(user!).ConfigureAwait(false);
        var now = clock.GetUtcNow();
        string dailyReward = await ClaimClosedAsync(user!, RankingBoard.DailySurvival, now).ConfigureAwait(false) ?? "";
        string weeklyReward = await ClaimClosedAsync(user!, RankingBoard.WeeklyDuel, now).ConfigureAwait(false) ?? "";
        var today = await store.FindAsync(RankingBoard.DailySurvival, RankingPeriods.Current(RankingBoard.DailySurvival, now), user!)
            .ConfigureAwait(false);
        var data = new PlayerData
        {
            dailyReward = dailyReward,
            weeklyReward = weeklyReward,
            dailyHighScore = (int)Math.Min(int.MaxValue, today?.Value ?? 0),
            rating = rating ?? (await store.FindPlayerAsync(user!).ConfigureAwait(false))?.Rating ?? 1000,
            duelIp = duelHost,
        };
        return RankingReply.Ok(JsonSerializer.Serialize(data, Json));
    }

    /// <summary>How many closed periods back a reward still waits for a player who did not start the game in between.</summary>
    public const int DailyRewardLookback = 14;
    public const int WeeklyRewardLookback = 8;

    /// <summary>The oldest unpaid reward of a recent closed period, claimed as it is handed out.</summary>
    private async ValueTask<string?> ClaimClosedAsync(string user, RankingBoard board, DateTimeOffset now)
    {
        bool isNormal = board == RankingBoard.DailySurvival;
        long current = RankingPeriods.Current(board, now);
        for (long closed = current - (isNormal ? DailyRewardLookback : WeeklyRewardLookback); closed < current; closed++)
        {
            var row = await store.FindAsync(board, closed, user).ConfigureAwait(false);
            if (row == null)
                continue;
            int total = (await store.AroundAsync(board, closed, null, 0).ConfigureAwait(false)).TotalCount;
            var reward = ChallengeRewards.RewardFor(total, row.Ranking, isNormal);
            // A place that earns nothing is recorded as settled too, so later starts skip it.
            if (await store.TryClaimRewardAsync(user, board, closed, reward ?? "").ConfigureAwait(false) && reward != null)
                return reward;
        }
        return null;
    }

    /// <summary>Up to 99 entries around the player (the top when the player is not in the list).</summary>
    public async ValueTask<RankingReply> ListAsync(RankingBoard board, string? user) =>
        await WindowAsync(board, user).ConfigureAwait(false) is { } window
            ? RankingReply.Ok(RankingListJson.ToText(board, window))
            : RankingReply.Bad("user");

    /// <summary>The places <see cref="ListAsync"/> shows, for a caller that writes them out itself; null for a bad id.</summary>
    public async ValueTask<RankingWindow?> WindowAsync(RankingBoard board, string? user) => user != null && user.Length > MaxIdLength
        ? null
        : await store.AroundAsync(board, RankingPeriods.Current(board, clock.GetUtcNow()), user, ListSize).ConfigureAwait(false);

    /// <summary>
    /// A run's score with its recording: listed only when <paramref name="verifier"/> (when there is one) fights the
    /// recording again and gets this score; otherwise refused with the reason.
    /// </summary>
    public async Task<RankingReply> ScoreAsync(string? user, string? secret, string? score, string? seconds, string? name,
        string? loadout, string? mastery, byte[]? proof, Verification.ScoreVerifier? verifier)
    {
        if (await ScoreRefusalAsync(user, secret, score, seconds).ConfigureAwait(false) is { } refusal)
            return refusal;
        long value = long.Parse(score!, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (verifier != null)
        {
            var proved = await verifier.VerifyAsync(proof, (int)value, Game.Combat.FightMode.Survival, user!).ConfigureAwait(false);
            if (!proved.Reproduced)
                return RankingReply.Refused("unproved score: " + proved.Reason);
        }
        return await ScoreAsync(user, secret, score, seconds, name, loadout, mastery).ConfigureAwait(false);
    }

    private async Task<RankingReply?> ScoreRefusalAsync(string? user, string? secret, string? score, string? seconds)
    {
        if (!ValidId(user))
            return RankingReply.Bad("user");
        if (!await secrets.CheckAsync(user!, secret).ConfigureAwait(false))
            return RankingReply.Refused("secret");
        if (!long.TryParse(score, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            || !double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double runSeconds))
            return RankingReply.Bad("score");
        if (!ScoreBounds.IsPossible(value, runSeconds) || value > int.MaxValue)
            return RankingReply.Refused("impossible score");
        return null;
    }

    /// <summary>
    /// Lists a score already proved (or on a host that takes scores unproved), kept as the day's and the all-time
    /// best when it beats them.
    /// </summary>
    public async Task<RankingReply> ScoreAsync(string? user, string? secret, string? score, string? seconds, string? name, string? loadout,
        string? mastery)
    {
        if (!ValidId(user))
            return RankingReply.Bad("user");
        if (!await secrets.CheckAsync(user!, secret).ConfigureAwait(false))
            return RankingReply.Refused("secret");
        if (!long.TryParse(score, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            || !double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double runSeconds))
            return RankingReply.Bad("score");
        if (!ScoreBounds.IsPossible(value, runSeconds))
            return RankingReply.Refused("impossible score");
        await SaveProfileAsync(user!, name, loadout, mastery).ConfigureAwait(false);
        var now = clock.GetUtcNow();
        await store.SubmitBestAsync(RankingBoard.DailySurvival, RankingPeriods.Current(RankingBoard.DailySurvival, now), user!, value, now)
            .ConfigureAwait(false);
        await store.SubmitBestAsync(RankingBoard.OverallSurvival, 0, user!, value, now).ConfigureAwait(false);
        return RankingReply.Ok("ok");
    }

    /// <summary>
    /// A signed duel-win upload refreshes what the lists show of the player; the win itself is counted once by the
    /// room service when the duel ends (<see cref="DuelFinishedAsync"/>), never on a client's word.
    /// </summary>
    public async Task<RankingReply> DuelWinAsync(string? user, string? secret, string? name, string? loadout, string? mastery)
    {
        if (!ValidId(user))
            return RankingReply.Bad("user");
        if (!await secrets.CheckAsync(user!, secret).ConfigureAwait(false))
            return RankingReply.Refused("secret");
        await SaveProfileAsync(user!, name, loadout, mastery).ConfigureAwait(false);
        return RankingReply.Ok("ok");
    }

    /// <summary>A duel both players finished: both have played this week, the higher score wins one.</summary>
    public async Task DuelFinishedAsync(string firstUser, int firstScore, string secondUser, int secondScore)
    {
        var now = clock.GetUtcNow();
        long week = RankingPeriods.Current(RankingBoard.WeeklyDuel, now);
        foreach (var (player, won) in new[] { (firstUser, firstScore > secondScore), (secondUser, secondScore > firstScore) })
        {
            if (!ValidId(player))
                continue;
            await store.AddToCountAsync(RankingBoard.WeeklyDuel, week, player, won ? 1 : 0, now).ConfigureAwait(false);
            await store.AddToCountAsync(RankingBoard.OverallDuel, 0, player, won ? 1 : 0, now).ConfigureAwait(false);
            if (await secrets.RatingOfAsync(player).ConfigureAwait(false) is int rating
                && await store.FindPlayerAsync(player).ConfigureAwait(false) is { } profile)
                await store.SavePlayerAsync(profile with { Rating = rating }).ConfigureAwait(false);
        }
    }

    /// <summary>Name, loadout and mastery come from the player; the rating only from the room service.</summary>
    private async Task SaveProfileAsync(string user, string? name, string? loadout, string? mastery)
    {
        int? rating = await secrets.RatingOfAsync(user).ConfigureAwait(false);
        var old = await store.FindPlayerAsync(user).ConfigureAwait(false);
        await store.SavePlayerAsync(new PlayerProfile(
            user,
            name == null ? old?.Name ?? "" : CleanName(name),
            loadout == null ? old?.Loadout ?? "" : CleanLoadout(loadout),
            SmallInt(mastery, 0, 1000) ?? old?.Mastery ?? 0,
            rating ?? old?.Rating ?? 1000)).ConfigureAwait(false);
    }

    private static int? SmallInt(string? text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Clamp(v, min, max) : null;

    public static bool ValidId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.');

    public static string CleanName(string? name)
    {
        var clean = new string((name ?? "").Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        return clean.Length > MaxNameLength ? clean[..MaxNameLength] : clean;
    }

    private static string CleanLoadout(string loadout)
    {
        var clean = new string(loadout.Where(ch => !char.IsControl(ch)).ToArray());
        return clean.Length > MaxLoadoutLength ? "" : clean;
    }
}
