using System.Globalization;
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;

namespace Halvorin.Tests.Duel;

public class StoredRatingTests
{
    /// <summary>
    /// The server rates from what it stored, not from what the opponent announced: here it knows the opponent as
    /// much stronger, so its figure differs from the game's prediction, and the results and the profile take it.
    /// </summary>
    [Fact]
    public void TheResultsShowTheRatingTheServerStoredInsteadOfThePrediction()
    {
        using var f = new DuelFixture(seed: 11);
        f.StartFight();
        f.Hub.Accounts[DuelFixture.OpponentUserId] = (40f, 2f);
        var bot = new GameObject("Bot").AddComponent<SurvivalAutoplay>();
        bot.Seed(4);
        bot.hesitation = 0;
        Assert.True(f.RunUntil(() => f.Matchmaking.players[0].score > 0, 60), "the player never scored");
        f.Opponent.Die();
        var duel = f.Duel!;
        Assert.True(f.RunUntil(() => duel.currentState == DuelManager.State.GameOver, 60), "no game over: " + duel.currentState);
        var me = f.Matchmaking.players[0];
        var predicted = DuelRules.NewRatings(new DuelPlayer("", 0, 25f, 25f / 3f, null) { score = me.score },
            new DuelPlayer("", 0, 25f, 25f / 3f, null) { score = 0 })!.Value;

        Assert.True(f.RunUntil(() => f.Matchmaking.storedRating != null, 2), "the server's rating never came");
        f.Step(2);
        var stored = f.Matchmaking.storedRating!;
        var (mine, theirs) = Halvorin.Server.WebHook.DuelRating.Rate(new(25, 25.0 / 3), me.score, new(40, 2), 0)!.Value;
        Assert.Equal((mine.DuelRating, theirs.DuelRating), (stored.Rating, stored.OpponentRating));
        Assert.NotEqual(predicted.Mine, stored.Rating);
        var hud = f.Hud!;
        Assert.Equal(stored.Rating.ToString(CultureInfo.InvariantCulture), hud.ratings[0]!.Text);
        Assert.Equal(stored.OpponentRating.ToString(CultureInfo.InvariantCulture), hud.ratings[1]!.Text);
        Assert.Equal(stored.Rating.ToString(CultureInfo.InvariantCulture), hud.endGameRating!.Text);
        Assert.Equal(DuelHud.RatingChange(Halvorin.Game.Modes.TrueSkill.Rating.DuelRatingOf(25f, 25f / 3f), stored.Rating), hud.ratingChangeText!.Text);
        Assert.Equal(stored.Rating, SetupManager.rating);
        Assert.Equal(stored.Rating, PlayerPrefs.GetInt("rating", 0));
        // With its rating in, the survivor leaves once the other has gone.
        f.Opponent.Leave();
        Assert.True(f.RunUntil(() => !f.Room.IsConnected, 2));
    }
}
