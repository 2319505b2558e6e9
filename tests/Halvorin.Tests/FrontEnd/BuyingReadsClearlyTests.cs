/*
 * Drives the items, packs and store screens through a whole running TestGame and checks what the
 * player gets to see. The tests bring up a scene or popup, press something by a simulated touch or
 * a direct call, let frames or seconds pass, and read the label, colour or popup that results. The
 * economy, the catalog and several popups are reached through static members, so each test starts
 * its own game before it touches them.
 */
using System.Numerics;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Monetization;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;
using static Halvorin.Tests.Progression.ProgressionFixture;

namespace Halvorin.Tests.FrontEnd;

/// <summary>Buying and opening say what happens: why a price cannot be paid, what a pack gave, that a purchase landed.</summary>
public sealed class BuyingReadsClearlyTests
{
    /// <summary>
    /// Loads the scene and runs 0.2 seconds, so that the panel has had frames to set itself up
    /// before a test reads it.
    /// </summary>
    private static ItemsPanel Enter(TestGame game)
    {
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Items);
        game.Host.Run(0.2f);
        return game.Host.World.Find<ItemsPanel>()!;
    }

    /// <summary>
    /// Touches the middle of the target in one frame and lets go in the next. The press goes
    /// through the input queue, so a dead button meets it as it would meet a player's finger.
    /// </summary>
    private static void Tap(TestGame game, GameObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.CanvasRect;
        var point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Began, point));
        game.Host.StepFrames(1);
        game.Host.World.Input.AddTouch(new Touch(0, TouchPhase.Ended, point));
        game.Host.StepFrames(1);
    }

    [Fact]
    public void APressOnADeadBuySaysHowManySoulsAreMissing()
    {
        using var game = Boot(souls: 999);
        var panel = Enter(game);
        Tap(game, game.Host.World.FindObject("NextItem")!);
        Assert.False(panel.buyButton!.GetComponent<Button>()!.IsInteractable);
        Assert.False(panel.buyHint!.GameObject.ActiveSelf);
        Tap(game, panel.buyButton);
        Assert.True(panel.buyHint.GameObject.ActiveSelf);
        // The price here is 1,000 souls, so missing comes to 1000 - 999 = 1, and the hint must
        // carry that number in the game's own number format.
        int missing = panel.GetSoulPrice() - 999;
        Assert.Equal(ItemsPanel.ShortfallText("notEnoughSouls", missing), panel.buyHint.Text);
        Assert.Contains(ToolManager.SetNumberFormat(missing), panel.buyHint.Text);
        game.Host.Run(ItemsPanel.BuyHintSeconds + 0.1f);
        Assert.False(panel.buyHint.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMissingSoulsLineGoesWithItsItem()
    {
        // It stayed for its three seconds over the next item shown, which may be owned and have no price at all.
        using var game = Boot(souls: 999);
        var panel = Enter(game);
        Tap(game, game.Host.World.FindObject("NextItem")!);
        Tap(game, panel.buyButton!);
        Assert.True(panel.buyHint!.GameObject.ActiveSelf);
        // A tap runs only two frames, far short of BuyHintSeconds, so the hint goes because the
        // item changed and not because its time ran out.
        Tap(game, game.Host.World.FindObject("PreviousItem")!);
        Assert.False(panel.buyHint.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheUpgradePopupShowsAnUnaffordablePriceInTheWarningColourAndSaysWhy()
    {
        using var game = Boot(souls: 1);
        var panel = Enter(game);
        panel.OpenUpgradePopup();
        game.Host.Run(0.3f);
        var popup = panel.upgradePopup!;
        var soulPrice = popup.amounts[0];
        Assert.False(popup.buttons[0].Interactable);
        Assert.Equal(ItemsPanel.ShortPriceColor, soulPrice.Color);
        // A button that cannot pay still answers a tap: the popup's description gives way to the
        // reason, in the same warning colour as the price.
        Tap(game, popup.buttons[0].GameObject);
        Assert.Equal(ItemsPanel.ShortPriceColor, popup.description!.Color);
        Assert.NotEqual(Translator.TranslateText("upgrade"), popup.description.Text);

        // With the souls, the price reads plainly and the line is the popup's own again.
        popup.CloseWithoutSound();
        game.Host.Run(0.4f);
        // The souls arrive while the popup is closed, and no frame runs between opening it and the
        // checks, so opening alone must work out the price colour and restore the description.
        EconomyManager.GetInstance().souls = 1_000_000;
        panel.OpenUpgradePopup();
        Assert.True(popup.buttons[0].Interactable);
        Assert.NotEqual(ItemsPanel.ShortPriceColor, soulPrice.Color);
        Assert.Equal(Translator.TranslateText("upgrade"), popup.description.Text);
    }

    [Fact]
    public void APackRevealsItsPartsOneByOneAndAClickShowsTheRest()
    {
        using var game = Boot();
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Packs);
        game.Host.StepFrames(1);
        var panel = game.Host.World.Find<PacksPanel>()!;
        Catalog.packs[2].Gain(1);
        // Opened by a quick click, down and up in one frame: that press does not skip the reveal.
        var open = panel.packButtons[2].GameObject.GetComponentsInChildren<Button>()
            .Single(b => b.GameObject.GetComponentsInChildren<TextLabel>().Any(l => l.Text == Translator.TranslateText("open")));
        var at = open.GetComponent<RectTransform>()!.CanvasRect.Center;
        game.Host.World.Input.AddTouch(new Touch(4, TouchPhase.Began, at));
        game.Host.World.Input.AddTouch(new Touch(4, TouchPhase.Ended, at));
        int Shown() => panel.packItems.Count(s => s.GameObject.ActiveSelf);
        game.Host.StepFrames(1);
        Assert.True(panel.Revealing);
        Assert.Equal(1, Shown());
        game.Host.Run(PacksPanel.RevealStep + 0.02f);
        Assert.Equal(2, Shown());
        game.Host.World.Input.AddTouch(new Touch(3, TouchPhase.Began, new Vector2(640, 360)));
        game.Host.StepFrames(1);
        Assert.False(panel.Revealing);
        // The expected count comes from lastContents: each kind of stone with a count above zero,
        // one part that is counted whatever the pack holds, and the item if there is one. Two
        // kinds of stone and no item make 2 + 1 + 0 = 3 slots.
        int parts = panel.lastContents!.stoneCounts.Count(c => c > 0) + 1 + (panel.lastContents.item != null ? 1 : 0);
        Assert.Equal(parts, Shown());
        // A skipped reveal must not leave a slot caught partway through its growth.
        Assert.All(panel.packItems.Where(s => s.GameObject.ActiveSelf), s => Assert.Equal(Vector2.One, s.Transform.LocalScale));
    }

    [Fact]
    public void TheStoneBarCountsAPartOnlyOnceItIsRevealed()
    {
        // The bar below showed the pack's whole take while the reveal had only shown its first part.
        using var game = Boot();
        game.Host.World.Scenes.LoadImmediately(SceneIndex.Packs);
        game.Host.StepFrames(1);
        var panel = game.Host.World.Find<PacksPanel>()!;
        Catalog.packs[2].Gain(1);
        // The numbers are copied before the pack is opened, because opening it changes the
        // catalog's own amounts.
        var before = Catalog.packItems.Select(s => s.amount).ToArray();
        string Bar(int n) => panel.smallPackItems[n].amount!.Text;
        panel.OpenPack(2);
        game.Host.StepFrames(1);
        Assert.True(panel.Revealing);
        // Picks the stones the pack gave whose reveal slot is still off. Stone n is looked up in
        // slot n + 1, so stone 0 is in slot 1; the item's slot and stones beyond the last slot are
        // left out.
        var hidden = Enumerable.Range(0, before.Length)
            .Where(n => n + 1 < panel.packItems.Count && n + 1 != PacksPanel.ItemSlot && !panel.packItems[n + 1].GameObject.ActiveSelf && panel.lastContents!.stoneCounts[n] > 0)
            .ToList();
        // An empty list would let the next check pass without testing anything.
        Assert.NotEmpty(hidden);
        Assert.All(hidden, n => Assert.Equal(before[n].ToString(), Bar(n)));
        panel.SkipReveal();
        game.Host.StepFrames(1);
        Assert.All(Enumerable.Range(0, before.Length), n => Assert.Equal(Catalog.packItems[n].amount.ToString(), Bar(n)));
    }

    [Fact]
    public void ATestPurchaseEndsOnAConfirmationOfTheJades()
    {
        using var game = new TestGame(desktop: true);
        game.Host.StepFrames(2);
        // Rewards already open after the start are closed, so that the open popup checked later is
        // the notice of the purchase.
        foreach (var reward in game.Host.World.FindAll<GotRewardPopup>())
            reward.CloseWithoutSound();
        Assert.True(StorePopup.TryOpen());
        game.Host.Run(0.3f);
        game.Host.World.FindAll<ShopBuyButton>().First(b => b.id == "jadeSatchel").GetComponent<Button>()!.Click();
        game.Desktop.Purchases.Dialog.Root!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "BuyButton").Click();
        game.Host.StepFrames(1);
        Assert.Equal(550, EconomyManager.GetInstance().jades);
        var notice = GotRewardPopup.instance!;
        Assert.True(notice.isOpen);
        Assert.Equal(Translator.TranslateText("purchaseDone"), notice.descText!.Text);
        Assert.Equal("+550", notice.amountText!.Text);
        // The notice pays nothing itself.
        notice.Close();
        // The balance is read again once the notice has closed; a second payment would show as
        // 1,100.
        game.Host.Run(0.5f);
        Assert.Equal(550, EconomyManager.GetInstance().jades);
    }

    [Fact]
    public void TheToastOfAPurchaseKeepsOffTheEquippedItSaysForAMoment()
    {
        using var game = Boot(souls: 1_000_000);
        var panel = Enter(game);
        Tap(game, game.Host.World.FindObject("NextItem")!);
        panel.OpenBuyPopup();
        game.Host.Run(0.3f);
        panel.BuyWithSoul();
        game.Host.Run(0.5f);
        var equipped = game.Host.World.FindObject("Equipped")!;
        Assert.True(equipped.ActiveInHierarchy);
        var banner = game.Host.World.FindAll<AchievementBanner>(includeInactive: true).Single();
        Assert.True(banner.isOpen, "buying the first weapon brings its achievement");
        var said = equipped.GetComponent<RectTransform>()!.CanvasRect;
        // The banner may be open and still not count as covering the text, as long as it is fully
        // transparent or stands elsewhere.
        bool Over() => banner.canvasGroup!.Alpha > 0 && Overlaps(banner.GetComponent<RectTransform>()!.CanvasRect, said);
        // Half a second has already run since the purchase, so the checks fall at 0.5 + t and end
        // before EquippedReadSeconds - 0.1, just inside the time the text is kept free.
        for (float t = 0; t < ItemsPanel.EquippedReadSeconds - 0.6f; t += 0.25f)
        {
            Assert.False(Over(), "the toast covers Equipped");
            game.Host.Run(0.25f);
        }
    }

    /// <summary>
    /// Steps until the condition holds, 300 times at most. It is tested before each step, so one
    /// already true costs no frame, and once more at the end, so one that comes true on the last
    /// step still counts.
    /// </summary>
    private static bool RunUntil(TestGame game, Func<bool> condition)
    {
        for (int i = 0; i < 300 && !condition(); i++)
            game.Host.Step();
        return condition();
    }

    /// <summary>
    /// Rectangles that only touch do not overlap: if a ends at x = 10 and b begins there, b.X &lt;
    /// a.XMax reads 10 &lt; 10 and fails.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void TheLoadingCoverFramesTheHostsLoadingBannerWhereTheHostPlacesIt()
    {
        using var game = new TestGame(desktop: true);
        game.Host.Run(1f);
        var frame = game.Host.World.FindAll<OrvelLoadingAds>(includeInactive: true).Single();
        Assert.False(frame.FrameShown);
        SceneLoader.ChangeTo(SceneIndex.Packs);
        game.Host.StepFrames(1);
        Assert.True(DemoAdsView.Live!.LoadingBannerShown);
        Assert.True(frame.FrameShown);
        var rect = frame._myCustomLoadingAds!.CanvasRect;
        Assert.Equal(new Vector2(DemoAdBridge.LoadingBannerWidth, DemoAdBridge.LoadingBannerHeight), rect.Size);
        // Position code 4: the middle of the cover, where the demonstration card stands.
        Assert.Equal(new Vector2(640, 360), rect.Center);
        var card = DemoAdsView.Live.loadingBanner!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(card.Center, rect.Center);
        // It takes no focus: the scenes get no pause from it.
        Assert.False(game.Host.World.IsCovered);
        // The load hides both; the cover brings them back until it lifts.
        Assert.True(RunUntil(game, () => game.Host.World.Scenes.ActiveIndex == SceneIndex.Packs));
        game.Host.StepFrames(2);
        Assert.True(frame.FrameShown);
        Assert.True(DemoAdsView.Live.LoadingBannerShown);
        // The new scene is already active while the cover is still up, so the frame and the banner
        // must go with the cover and not with the scene change.
        Assert.True(RunUntil(game, () => !SceneLoader.IsCovering));
        Assert.Equal(SceneIndex.Packs, game.Host.World.Scenes.ActiveIndex);
        Assert.False(frame.FrameShown);
        Assert.False(DemoAdsView.Live.LoadingBannerShown);
    }
}
