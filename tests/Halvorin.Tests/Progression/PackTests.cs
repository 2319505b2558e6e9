/*
 * Covers opening and buying packs, both as a bare draw and through the packs screen. PackOpener
 * picks and credits the contents, while PacksPanel spends an owned pack, reveals what it held, or
 * leads to the buy popup when none is owned. Tests that depend on chance seed GameRandom just
 * before drawing, so the order of random calls matters. StorePopup.Current is static and decides
 * what a shortfall of jades leads to, so tests that depend on it set it before asking to buy.
 */
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.Progression;

public class PackTests
{
    /// <summary>
    /// Needs a booted game. One frame runs after the load, before the panel is looked up in the new
    /// scene.
    /// </summary>
    private static PacksPanel EnterPacksScreen(TestGame game)
    {
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Packs);
        game.Host.StepFrames(1);
        return game.Host.World.Find<PacksPanel>()!;
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    [InlineData(2, 99)]
    public void OpeningFollowsThePackRulesAndStoresEveryCreditAtOnce(int packIndex, int seed)
    {
        using var folder = new TempFolder();
        int[] stonesAfter;
        int jadesAfter;
        PackContents contents;
        using (var game = Boot(folder.Path))
        {
            var panel = EnterPacksScreen(game);
            var pack = Catalog.packs[packIndex];
            // Two packs, so that the count of 1 at the end shows that exactly one was spent.
            pack.Gain(2);
            // Seeded after the scene has loaded, so random draws made during the boot or the load
            // cannot shift the result.
            GameRandom.InitState(seed);
            panel.OpenPack(packIndex);
            contents = panel.lastContents!;

            // Stones 0 to 2 are the buff stones and the rest are upgrade stones. Each kind is
            // drawn once at most, so a pack asking for more kinds than exist is capped by the
            // minimum: five buff kinds would yield three. Every drawn kind arrives as one full
            // stack.
            int n = Catalog.packItems.Count;
            var buff = Enumerable.Range(0, 3).Where(s => contents.stoneCounts[s] > 0).ToList();
            var upgrade = Enumerable.Range(3, n - 3).Where(s => contents.stoneCounts[s] > 0).ToList();
            Assert.Equal(Math.Min(3, pack.buffStoneAmount), buff.Count);
            Assert.All(buff, s => Assert.Equal(pack.buffStoneStackAmount, contents.stoneCounts[s]));
            Assert.Equal(Math.Min(n - 3, pack.upgradeStoneAmount), upgrade.Count);
            Assert.All(upgrade, s => Assert.Equal(pack.upgradeStoneStackAmount, contents.stoneCounts[s]));
            // highMaxJade is an exclusive bound, hence the minus one.
            Assert.InRange(contents.jades, 1, pack.highMaxJade - 1);
            if (contents.item != null)
            {
                Assert.Contains(contents.item.categoryIndex, new[] { 3, 4, 5 });
                Assert.Equal(1, contents.item.purchaseState);
                if (contents.item.categoryIndex == 3)
                    Assert.True(contents.item.length <= pack.capeLength);
                if (contents.item.categoryIndex == 4)
                    Assert.True(!contents.item.isSpecial || pack.specialSkin);
            }
            if (pack.itemDropChance <= 0)
                Assert.Null(contents.item);

            // What the screen shows, once the parts have come into view, is what was credited.
            game.Host.Run(PacksPanel.RevealStep * 12);
            // Twelve reveal steps must be enough to bring every part into view. Slot 0 holds the
            // jades, stone s sits in slot s + 1, and the item has a slot of its own.
            Assert.False(panel.Revealing);
            Assert.True(panel.packItems[0].GameObject.ActiveSelf);
            Assert.Equal(contents.jades.ToString(), panel.packItems[0].amount!.Text);
            for (int s = 0; s < n; s++)
                Assert.Equal(contents.stoneCounts[s] > 0, panel.packItems[s + 1].GameObject.ActiveSelf);
            Assert.Equal(contents.item != null, panel.packItems[PacksPanel.ItemSlot].GameObject.ActiveSelf);

            stonesAfter = Catalog.packItems.Select(p => p.amount).ToArray();
            jadesAfter = EconomyManager.GetInstance().jades;
            // The game starts with no jades or stones, so the totals can be compared directly with
            // the contents of this one pack.
            Assert.Equal(contents.jades, jadesAfter);
            Assert.Equal(contents.stoneCounts, stonesAfter);
            Assert.Equal(1, pack.amount);
        }

        // Nothing waits for a save: a fresh process reads every credit back.
        using var reopened = new TestGame(folder.Path, desktop: true);
        // The expected values were copied out before the first game was disposed, since Catalog
        // now belongs to the reopened one.
        Assert.Equal(stonesAfter, Catalog.packItems.Select(p => p.amount).ToArray());
        Assert.Equal(jadesAfter, EconomyManager.GetInstance().jades);
        Assert.Equal(1, Catalog.packs[packIndex].amount);
        if (contents.item != null)
            Assert.Equal(1, SetupManager.items[contents.item.id].purchaseState);
    }

    [Fact]
    public void SameSeedGivesTheSameOpening()
    {
        // Each call boots a new game, because items owned from an earlier opening would change
        // what can drop. The contents are flattened into numbers, with the item as its position in
        // the item list or -1 for none, so that the two results compare by value.
        int[] Open(int seed)
        {
            using var game = Boot();
            Catalog.packs[1].Gain(1);
            GameRandom.InitState(seed);
            var c = PackOpener.Open(Catalog.packs[1], Catalog);
            Catalog.packs[1].Open();
            return c.stoneCounts.Append(c.jades).Append(c.item == null ? -1 : SetupManager.items.Keys.ToList().IndexOf(c.item.id)).ToArray();
        }
        Assert.Equal(Open(5), Open(5));
    }

    [Fact]
    public void WithoutTheHighChanceJadesStayBelowTheLowMinimum()
    {
        using var game = Boot();
        var pack = Catalog.packs[2];
        // With the high chance off, each draw comes from the ordinary range, where lowMinJade is
        // the exclusive upper bound. PackOpener.Open works without an owned pack, so the loop
        // needs no Gain.
        pack.highJadeChance = 0;
        GameRandom.InitState(3);
        for (int i = 0; i < 200; i++)
            Assert.InRange(PackOpener.Open(pack, Catalog).jades, 1, pack.lowMinJade - 1);
    }

    [Fact]
    public void ItemDropsHonourCapeLengthAndSpecialSkinsAndStopWhenAllAreOwned()
    {
        using var game = Boot();
        var pack = Catalog.packs[1];
        // A chance of 1 makes every opening drop an item for as long as a candidate is left.
        pack.itemDropChance = 1;
        pack.capeLength = 4;
        pack.specialSkin = false;
        var longCape = Catalog.itemCategories[3].items[1];
        // One more than the pack's limit of 4. The limit is inclusive, so a cape of length 4 could
        // still drop.
        longCape.length = 5;
        var candidates = PackOpener.DropCandidates(pack, Catalog);
        Assert.DoesNotContain(longCape, candidates);
        Assert.DoesNotContain(candidates, i => i.categoryIndex == 4 && i.isSpecial);
        Assert.Contains(candidates, i => i.categoryIndex == 5);

        pack.specialSkin = true;
        Assert.Contains(PackOpener.DropCandidates(pack, Catalog), i => i.categoryIndex == 4 && i.isSpecial);

        GameRandom.InitState(8);
        var dropped = new HashSet<string>();
        // Add returns false for an id already seen, which exposes a repeated drop. Sixty openings
        // must exhaust the candidates for the next assert to hold, so a larger catalog may need
        // more rounds.
        for (int i = 0; i < 60; i++)
        {
            var c = PackOpener.Open(pack, Catalog);
            if (c.item != null)
                Assert.True(dropped.Add(c.item.id), "an owned item dropped again");
        }
        // The long cape is the only item allowed to remain unowned, and its length keeps it out of
        // the candidates as well. The next opening therefore has nothing to drop.
        Assert.DoesNotContain(PackOpener.DropCandidates(pack, Catalog), i => i != longCape);
        Assert.Null(PackOpener.Open(pack, Catalog).item);
        Assert.Equal(0, longCape.purchaseState);
    }

    [Fact]
    public void OpeningAnUnsoldPackWithNoneOwnedDoesNothing()
    {
        // The jades are there so that the balance cannot be why the popup stays closed.
        using var game = Boot(jades: 5000);
        var panel = EnterPacksScreen(game);
        panel.OpenPack(3);
        game.Host.StepFrames(2);
        Assert.False(panel.buyPackPopup!.isOpen);
        Assert.False(panel.packOpened);
        Assert.Equal(5000, EconomyManager.GetInstance().jades);
        Assert.All(Catalog.packItems, s => Assert.Equal(0, s.amount));
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoJadesAndOneMorePack()
    {
        var price = 0;
        using var game = Boot();
        // The price is known only once the catalog is loaded, so the jades are added after the
        // boot instead of being passed to it.
        price = Catalog.packs[1].price;
        EconomyManager.GetInstance().GainJade(price);
        var panel = EnterPacksScreen(game);
        panel.OpenPack(1); // none owned: the buy popup
        game.Host.StepFrames(1);
        Assert.True(panel.buyPackPopup!.isOpen);
        Assert.Equal("Buy for " + price + " Jades", panel.buyPackPopup.title!.Text);
        // A balance equal to the price is enough.
        Assert.True(panel.buyPackPopup.buttons[0].Interactable);
        panel.buyPackPopup.buttons[0].Click();
        Assert.Equal(0, EconomyManager.GetInstance().jades);
        Assert.Equal(1, Catalog.packs[1].amount);
        // The literal key pins the saved format: the prefix followed by the pack's index.
        Assert.Equal(1, game.Host.Store.GetInt("packAmount1", 0));
        Assert.False(panel.buyPackPopup.isOpen);
    }

    [Fact]
    public void WithoutAStoreAShortfallDisablesTheBuyButton()
    {
        using var game = Boot(jades: 10);
        // Cleared before the popup is built, as the presence of a store decides whether a
        // shortfall disables the button.
        StorePopup.Current = null;
        var panel = EnterPacksScreen(game);
        panel.BuyPack(2);
        game.Host.StepFrames(1);
        Assert.False(panel.buyPackPopup!.buttons[0].Interactable);
        // Called directly, past the disabled button: the purchase has to check the balance itself.
        panel.PackBought();
        Assert.Equal(10, EconomyManager.GetInstance().jades);
        Assert.Equal(0, Catalog.packs[2].amount);
    }

    [Fact]
    public void WithAStoreAShortfallSendsThePlayerThereAndBuysNothing()
    {
        using var game = Boot(jades: 10);
        // The store lives on a persistent canvas of its own.
        var storeObject = new GameObject("Store");
        // Entering the packs screen loads another scene, which would otherwise destroy this
        // object.
        storeObject.DontDestroyOnLoad();
        storeObject.AddComponent<CanvasGroup>();
        var store = storeObject.AddComponent<PopUp>();
        storeObject.SetActive(false);
        StorePopup.Current = store;
        try
        {
            var panel = EnterPacksScreen(game);
            Assert.NotNull(game.Host.World.FindObject("StoreButton"));
            panel.BuyPack(2);
            game.Host.StepFrames(1);
            // With a store present the button stays usable, because clicking it now leads to the
            // store instead of paying.
            Assert.True(panel.buyPackPopup!.buttons[0].Interactable);
            panel.buyPackPopup.buttons[0].Click();
            Assert.True(store.isOpen);
            Assert.False(panel.buyPackPopup.isOpen);
            Assert.Equal(10, EconomyManager.GetInstance().jades);
            Assert.Equal(0, Catalog.packs[2].amount);
        }
        finally
        {
            // The reference is static, so a later test would otherwise find a popup from a
            // disposed game.
            StorePopup.Current = null;
        }
    }

    [Fact]
    public void ContentsFadeInOverASecondAndAStoneExplainsItself()
    {
        using var game = Boot();
        var panel = EnterPacksScreen(game);
        Catalog.packs[0].Gain(1);
        panel.OpenPack(0);
        // The contents start invisible and fade in linearly: about half after 0.5 seconds, full
        // after 1.1.
        Assert.Equal(0, panel.packItemsCanvas!.Alpha);
        game.Host.Run(0.5f);
        Assert.InRange(panel.packItemsCanvas.Alpha, 0.4f, 0.6f);
        game.Host.Run(0.6f);
        Assert.Equal(1, panel.packItemsCanvas.Alpha);

        // This list holds stones only, so slot 7 is stone 7, without the shift by one that the
        // jade slot causes in packItems. The amount shown is the number owned.
        var stone = panel.smallPackItems[7];
        stone.OnClick();
        Assert.True(stone.itemPopup!.isOpen);
        Assert.Equal(Translator.TranslateText(Catalog.packItems[7].id + "Name"), stone.itemPopup.title!.Text);
        Assert.Equal(Catalog.packItems[7].amount.ToString(), stone.amount!.Text);
    }
    [Fact]
    public void ASecondTapOnAClosingBuyPopupBuysNoSecondPack()
    {
        using var game = Boot();
        int price = Catalog.packs[1].price;
        // Enough for two packs, so a second purchase could not fail for lack of jades. Only the
        // closing popup's refusal of the click keeps one price in the balance.
        EconomyManager.GetInstance().GainJade(price * 2);
        var panel = EnterPacksScreen(game);
        panel.BuyPack(1);
        game.Host.StepFrames(1);
        panel.buyPackPopup!.buttons[0].Click();
        game.Host.StepFrames(1);
        panel.buyPackPopup.buttons[0].Click(); // still fading out
        game.Host.Run(0.4f);

        Assert.Equal(price, EconomyManager.GetInstance().jades);
        Assert.Equal(1, Catalog.packs[1].amount);
    }
}
