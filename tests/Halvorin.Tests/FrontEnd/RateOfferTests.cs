/*
 * Checks that the tenth game over offers a rating only if the platform can open a web page, and
 * that accepting opens the store page. The URL opener is swapped for a list that records
 * addresses, or for null to model a platform without one.
 */
using Halvorin.Engine;
using Halvorin.Game.Data;
using Halvorin.Game.Modes;
using Halvorin.Game.Scenes;

namespace Halvorin.Tests.FrontEnd;

public sealed class RateOfferTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRateOfferShowsOnlyWhereAStorePageCanBeOpenedAndOpensIt(bool platformOpensUrls)
    {
        var opened = new List<string>();
        using var game = new TestGame();
        Application.UrlOpener = platformOpensUrls ? opened.Add : null;
        SurvivalScene.OpenForDev(game.Host.World, autoplay: false);
        game.Host.Run(0.5f);
        SetupManager.reviewShowCount = 9; // the next game over is the tenth
        var popup = game.Host.World.FindAll<GameOverPopup>(includeInactive: true).Single();
        popup.Open();
        Assert.Equal(platformOpensUrls, popup.reviewPanel!.ActiveSelf);
        // The rating takes the place of the other offers: with it neither panel shows, without it
        // at least one does.
        Assert.NotEqual(platformOpensUrls, popup.offerWallPanel!.ActiveSelf || popup.videoPanel!.ActiveSelf);
        if (platformOpensUrls)
        {
            popup.RateUsButton();
            Assert.Equal([GameOverPopup.StorePage], opened);
        }
    }
}
