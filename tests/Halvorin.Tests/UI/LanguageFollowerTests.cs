/*
 * Checks that popups already built in English show German after the language is changed while the
 * game runs. The game starts, the store title is read once in English, German is chosen, and then
 * the store, the reward popup and the ads view are each brought up and compared with Translator's
 * current text. The order matters: the language must change after the overlays exist, and a frame
 * must run before their labels are read.
 */
using Halvorin.Desktop.Platform;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Progression;

namespace Halvorin.Tests.UI;

public sealed class LanguageFollowerTests
{
    /// <summary>
    /// Finds a label by its object's name below the root, hidden ones included. First throws if
    /// there is none, so a renamed object fails the test at once.
    /// </summary>
    private static string Label(Halvorin.Engine.GameObject root, string name) =>
        root.GetComponentsInChildren<TextLabel>(includeInactive: true).First(l => l.GameObject.Name == name).Text;

    [Fact]
    public void TheOverlaysBuiltAtStartReadInALanguageChosenLater()
    {
        using var game = new TestGame();
        game.Host.StepFrames(2);
        var store = StorePopup.Current!;
        Assert.Equal("Store", store.title!.Text);

        LanguageSetting.Choose("German");
        Assert.True(StorePopup.TryOpen());
        game.Host.Run(0.3f);
        var storeRoot = store.GameObject.Parent!;
        Assert.Equal(Translator.TranslateText("store"), store.title.Text);
        Assert.Equal(Translator.TranslateText("close"), Label(store.GameObject.FindChild("Panel")!.FindChild("CloseButton")!, "Text"));
        // The template that offers are copied from is left out along with inactive buttons, so
        // only offers on show are checked.
        var offers = storeRoot.GetComponentsInChildren<ShopBuyButton>(includeInactive: true)
            .Where(b => b != ShopManager.instance!.buttonTemplate && b.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(offers);
        Assert.All(offers, o => Assert.Equal(Translator.TranslateText("jades"), Label(o.GameObject, "Unit")));
        // At least one offer must carry a discount, otherwise the check after this would pass over
        // an empty list.
        Assert.Contains(offers, o => o.discountObject!.ActiveSelf);
        Assert.All(offers.Where(o => o.discountObject!.ActiveSelf),
            o => Assert.EndsWith(" " + Translator.TranslateText("discount"), o.discountText!.Text));
        store.Close();

        var reward = GotRewardPopup.instance!;
        // The reward is set before opening, and one step runs so that the header and button are
        // read as they appear on screen.
        reward.SetReward(true, 1, 5);
        reward.Open();
        game.Host.Step();
        Assert.Equal(Translator.TranslateText("rewards"), Label(reward.GameObject, "Header"));
        Assert.Equal(Translator.TranslateText("ok"), Label(reward.GameObject.FindChild("Panel")!.FindChild("OkButton")!, "Text"));
        reward.Close();

        var ads = DemoAdsView.GetOrBuild();
        game.Host.Step();
        Assert.Equal(Translator.TranslateText("adSkip"), Label(ads.video!, "Text"));
        Assert.Equal(Translator.TranslateText("adVideoTitle"), Label(ads.video!, "Tag"));
    }
}
