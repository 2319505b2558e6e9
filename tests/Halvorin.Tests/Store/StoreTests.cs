/*
 * Plays the in-game jade shop against a simulated store and checks what is listed, how a card
 * looks, and what a finished, cancelled, unknown or too early purchase does to the balance and
 * logs. A test builds a desktop-mode TestGame, steps frames until the store has answered, then
 * presses cards or calls ShopManager directly. Results arrive only as further frames are stepped,
 * so a step stands between an answer and its assertions. ShopManager, EconomyManager and
 * StorePopup are reached through statics, so a game must exist before they are used.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Halvorin.Desktop.Platform;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.Store;

public sealed class StoreTests
{
    /// <summary>A game whose store has started and whose test store has answered its initialisation.</summary>
    private static TestGame StartedGame(string? profile = null, string? content = null)
    {
        // Desktop mode is required because TestGame.Desktop throws on a headless host. A null
        // profile gives the game a temporary folder of its own, while a given path lets a later
        // game load the same saved state.
        var game = new TestGame(profile, content, desktop: true);
        // Until these frames have run, BuyProductID only logs that it is not initialized.
        game.Host.StepFrames(2);
        return game;
    }

    /// <summary>
    /// The template is itself a ShopBuyButton, so it has to be left out. Inactive objects are
    /// searched and only the card's own flag is tested, which lets tests read cards without opening
    /// the store.
    /// </summary>
    private static List<ShopBuyButton> ShownOffers(TestGame game) =>
        game.Host.World.FindAll<ShopBuyButton>(includeInactive: true)
            .Where(b => b != ShopManager.instance!.buttonTemplate && b.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Single makes a missing card or a duplicated id fail the test here.
    /// </summary>
    private static ShopBuyButton Offer(TestGame game, string id) => ShownOffers(game).Single(b => b.id == id);

    /// <summary>Opens the store and presses one offer's card as the player would.</summary>
    private static void Press(TestGame game, string id)
    {
        Assert.True(StorePopup.TryOpen());
        game.Host.Run(0.3f);
        Offer(game, id).GetComponent<Button>()!.Click();
    }

    private static string AnalyticsLog(TestGame game)
    {
        string path = Path.Combine(game.ProfileDir, "analytics.log");
        // A log that was never written reads as empty, so a test can assert that nothing was
        // recorded.
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    [Fact]
    public void OnlyActiveOffersGetAProductAndACardInCatalogueOrderWithTheirOwnPicture()
    {
        using var folder = new TempFolder();
        // The config is edited in a copy because the shipped content is shared with the other
        // tests.
        string content = CopyContent(folder);
        string configPath = Path.Combine(content, "Data", "Config.json");
        var config = JsonNode.Parse(File.ReadAllText(configPath))!;
        var satchel = config["iaps"]!.AsArray().Single(o => (string)o!["id"]! == "jadeSatchel")!;
        satchel["isActive"] = false;
        File.WriteAllText(configPath, config.ToJsonString());

        // Capturing starts before the game is built so that no product or card line logged during
        // startup is missed.
        using var log = new LogCapture();
        using var game = new TestGame(contentDir: content, desktop: true);
        // Each width differs, 100 to 105, so a card with the wrong picture or a fixed size is
        // caught.
        var pictures = Enumerable.Range(0, 6).Select(i => new Sprite("Offer" + i, new RgbaImage(100 + i, 90))).ToArray();
        // The pictures must be in place before the frames below, in which the cards take theirs.
        ShopManager.instance!.buttonTemplate!.sprites = pictures;
        game.Host.StepFrames(2);

        // jadeSatchel was switched off above and jadeVault is already inactive, so neither
        // appears.
        string[] expected = ["jadePouch", "jadeChest", "jadeCoffer", "jadeHoard"];
        var offers = ShownOffers(game);
        Assert.Equal(expected, offers.Select(b => b.id));
        Assert.Equal(expected.Select(id => "AddProduct " + id), log.Lines.Where(l => l.StartsWith("AddProduct")));
        Assert.Equal(expected.Select(id => "InitializeUI iaps.id " + id), log.Lines.Where(l => l.StartsWith("InitializeUI")));
        // Position among the shown offers picks the picture, at its own size.
        for (int p = 0; p < offers.Count; p++)
        {
            Assert.Same(pictures[p], offers[p].image!.Sprite);
            // For example, jadeChest is second in the list, so it takes Offer1 and measures 101 by
            // 90.
            Assert.Equal(new Vector2(100 + p, 90), offers[p].image!.GetComponent<RectTransform>()!.SizeDelta);
        }
        Assert.Null(ShopManager.storeController!.WithId("jadeSatchel"));
        Assert.Null(ShopManager.storeController.WithId("jadeVault"));
    }

    [Theory]
    [InlineData("jadePouch", false, "", "100", "$0.99")]
    [InlineData("jadeChest", true, "%10 OFF", "1200", "$9.99")]
    [InlineData("jadeHoard", true, "%35 OFF", "7000", "$49.99")]
    public void ACardShowsItsJadesPriceAndOnlyARealDiscount(string id, bool badge, string discount, string jades, string price)
    {
        using var game = StartedGame();
        var offer = Offer(game, id);
        Assert.Equal(badge, offer.discountObject!.ActiveSelf);
        // The text is compared only when the badge shows, so the empty discount in the jadePouch
        // row is never checked.
        if (badge)
            Assert.Equal(discount, offer.discountText!.Text);
        Assert.Equal(jades, offer.jadeAmountText!.Text);
        Assert.Equal(price, offer.priceText!.Text);
    }

    /// <summary>
    /// The expected texts keep at most seven significant digits and no trailing zeros: 1234567.9
    /// rounds to 1234568, and 10 gets no decimals.
    /// </summary>
    [Theory]
    [InlineData(4.99f, "$4.99")]
    [InlineData(10f, "$10")]
    [InlineData(1f / 3f, "$0.3333333")]
    [InlineData(1234567.9f, "$1234568")]
    public void PriceIsShownInTheShortGeneralForm(float price, string expected) =>
        Assert.Equal(expected, ShopManager.PriceText(price));

    [Fact]
    public void ABoughtOfferPaysItsJadesOnceClosesTheStoreAndIsStored()
    {
        // The folder is declared outside both games so that the second one starts from the profile
        // the first one saved.
        using var folder = new TempFolder();
        PurchaseEventArgs purchase;
        using (var game = StartedGame(folder.Path))
        {
            Press(game, "jadeSatchel");
            var dialog = game.Desktop.Purchases.Dialog;
            Assert.True(dialog.IsShowing);
            Assert.Equal("Test store: buy 550 jades for $4.99? No money is charged.",
                dialog.Root!.FindChild("Panel")!.FindChild("Message")!.GetComponent<TextLabel>()!.Text);
            // The loader stays up while the purchase waits for an answer.
            Assert.True(ShopManager.instance!.loader!.ActiveSelf);
            dialog.Root.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "BuyButton").Click();
            Assert.Equal(0, EconomyManager.GetInstance().jades); // the answer comes at the end of the frame
            game.Host.StepFrames(1);

            Assert.Equal(550, EconomyManager.GetInstance().jades);
            Assert.False(StorePopup.Current!.isOpen);
            Assert.False(ShopManager.instance.loader.ActiveSelf);
            Assert.Equal(1, CountLines(AnalyticsLog(game), "purchaseVerified_jadeSatchel"));

            // The same purchase delivered again pays nothing more.
            purchase = game.Desktop.Purchases.LastPurchase!;
            // Complete is returned for a repeat too, which tells the store that the purchase needs
            // no further delivery.
            Assert.Equal(PurchaseProcessingResult.Complete, ShopManager.instance.ProcessPurchase(purchase));
            Assert.Equal(550, EconomyManager.GetInstance().jades);
        }
        // Read from the database after the game is disposed, so the 550 comes from disk and not
        // from live state.
        using (var store = SqlitePreferencesStore.Open(folder.Path))
            Assert.Equal(550, store.GetInt("jades", 0));

        // Nor after a restart, when a store offers unconfirmed purchases again.
        using (var game = StartedGame(folder.Path))
        {
            // A second payment would make the balance 1100. The analytics log lives in the
            // profile, so its count of one spans both runs.
            ShopManager.instance!.ProcessPurchase(purchase);
            Assert.Equal(550, EconomyManager.GetInstance().jades);
            Assert.Equal(1, CountLines(AnalyticsLog(game), "purchaseVerified_jadeSatchel"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancellingPaysNothingAndKeepsTheStoreOpen(bool inDialog)
    {
        using var log = new LogCapture();
        using var game = StartedGame();
        // A preset answer must be set before the press; without one the dialog opens and waits for
        // a button.
        if (!inDialog)
            game.Desktop.Purchases.Answer = TestStoreAnswer.Cancel;
        Press(game, "jadeChest");
        if (inDialog)
            game.Desktop.Purchases.Dialog.Root!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "CancelButton").Click();
        game.Host.StepFrames(1);

        Assert.Equal(0, EconomyManager.GetInstance().jades);
        Assert.True(StorePopup.Current!.isOpen);
        Assert.False(ShopManager.instance!.loader!.ActiveSelf);
        // The failure line carries the store's own product id, with its "test." prefix, not the
        // catalogue id.
        Assert.Contains("OnPurchaseFailed: FAIL. Product: 'test.jadeChest', PurchaseFailureReason: UserCancelled", log.Lines);
        Assert.DoesNotContain("purchaseVerified_", AnalyticsLog(game));

        // The store takes the next purchase.
        game.Desktop.Purchases.Answer = TestStoreAnswer.Confirm;
        // The popup is still open, so the card is pressed without opening it again.
        Offer(game, "jadeChest").BuyButtonPressed();
        game.Host.StepFrames(1);
        Assert.Equal(1200, EconomyManager.GetInstance().jades);
    }

    [Fact]
    public void AnUnknownProductPaysNothingAndIsStillConsumed()
    {
        using var log = new LogCapture();
        using var game = StartedGame();
        var result = ShopManager.instance!.ProcessPurchase(new PurchaseEventArgs(new StoreProduct("jadeMystery", "x"), "t1"));
        // Complete is expected even though nothing is paid, so an unrecognised purchase does not
        // stay pending.
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Contains("ProcessPurchase: FAIL. Unrecognized product: 'jadeMystery'", log.Lines);
        Assert.Equal(0, EconomyManager.GetInstance().jades);
        Assert.Equal("", AnalyticsLog(game));

        ShopManager.instance.BuyProductID("jadeVault"); // an inactive offer is no product
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", log.Lines);
        Assert.False(ShopManager.instance.loader!.ActiveSelf);
    }

    [Fact]
    public void BuyingBeforeTheStoreHasInitialisedOnlyLogs()
    {
        using var log = new LogCapture();
        using var game = new TestGame(desktop: true);
        // With Confirm preset, a request that was queued instead of dropped would pay out during
        // the two frames below.
        game.Desktop.Purchases.Answer = TestStoreAnswer.Confirm;
        ShopManager.instance!.BuyProductID("jadePouch");
        Assert.Contains("BuyProductID FAIL. Not initialized.", log.Lines);
        Assert.False(ShopManager.instance.loader!.ActiveSelf);
        game.Host.StepFrames(2);
        Assert.Equal(0, EconomyManager.GetInstance().jades);
    }

    /// <summary>
    /// Matches the name as the last tab-separated field, so a longer name that merely contains it
    /// is not counted. A trailing carriage return is trimmed first.
    /// </summary>
    private static int CountLines(string text, string name) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.TrimEnd('\r').EndsWith("\t" + name));

    private static string CopyContent(TempFolder folder)
    {
        string root = Path.Combine(folder.Path, "content");
        foreach (var file in Directory.GetFiles(TestGame.ShippedContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(TestGame.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy throws if the target exists, so this can run only once per folder.
            File.Copy(file, target);
        }
        return root;
    }
}
