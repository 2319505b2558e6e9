using Halvorin.Engine;
using Halvorin.Game.FrontEnd;
using Halvorin.Game.Platform;

namespace Halvorin.Desktop;

/// <summary>
/// --open NAME: opens one front-end screen a moment after the main menu shows, for looking at it (and for
/// screenshots): "settings" (or "settings:N" on its page N), "name", "packs", "store", "storebuy" (the store with the test store's question up), "items" (the
/// items screen; "items:C:S:ACTION" below), "interstitial", "video" or "banner" (a demonstration ad), or "loading"
/// (starts a load back to the main menu).
/// </summary>
public sealed class ScreenOpener : Component
{
    public const string Flag = "--open";

    public string screen = "";
    /// <summary>Frames to wait (frames, not seconds, so a screenshot after a given frame count sees the same moment).</summary>
    public int delayFrames = 60;
    private int frames;
    private bool done;

    public static void Attach(GameWorld world, string screen)
    {
        using var entered = world.Enter();
        var go = new GameObject("ScreenOpener");
        go.DontDestroyOnLoad();
        go.AddComponent<ScreenOpener>().screen = screen;
    }

    protected override void Update()
    {
        if (done)
        {
            ItemsFollowUp();
            RankingsFollowUp();
            return;
        }
        if (++frames < delayFrames)
            return;
        done = true;
        var world = GameObject.World;
        switch (screen)
        {
            case "settings":
                world.FindAll<SettingsMenu>(includeInactive: true).FirstOrDefault()?.Open();
                break;
            case var _ when screen.StartsWith("settings:", StringComparison.Ordinal):
                // settings:1 opens on the controls page, 2 display, 3 accessibility.
                if (world.FindAll<SettingsMenu>(includeInactive: true).FirstOrDefault() is { } settings &&
                    int.TryParse(screen.AsSpan("settings:".Length), System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out int page))
                {
                    settings.Open();
                    settings.ShowPage(page);
                }
                break;
            case "name":
                world.FindAll<NameSetPopup>(includeInactive: true).FirstOrDefault()?.Open();
                break;
            case "items":
            case var _ when screen.StartsWith("items:", StringComparison.Ordinal):
                SceneLoader.ChangeTo(SceneIndex.Items);
                break;
            case "packs":
                SceneLoader.ChangeTo(SceneIndex.Packs);
                break;
            case "store":
                StorePopup.TryOpen();
                break;
            case "storebuy":
                if (StorePopup.TryOpen())
                    world.FindAll<ShopBuyButton>().FirstOrDefault(b => b.id.Length > 0)?.BuyButtonPressed();
                break;
            case "interstitial":
                AdHost.Current?.ShowInterstitial(() => { });
                break;
            case "video":
                AdHost.Current?.ShowReward(() => { }, () => { });
                break;
            case "banner":
                AdHost.Current?.ShowBanner(() => { }, 0);
                break;
            case "loading":
                SceneLoader.ChangeTo(SceneIndex.MainMenu);
                break;
            case "rankings":
            case var _ when screen.StartsWith("rankings:", StringComparison.Ordinal):
                world.Find<MainMenuPanel>()?.RankingsClicked(true);
                break;
            default:
                Debug.Log("--open: no screen called " + screen);
                break;
        }
    }

    private bool followedUp;

    /// <summary>"rankings:rewards" opens the reward tiers, "rankings:N" the player popup of entry N, once the list is in.</summary>
    private void RankingsFollowUp()
    {
        if (followedUp || !screen.StartsWith("rankings:", StringComparison.Ordinal))
            return;
        var panel = GameObject.World.Find<LeaderboardsPanel>();
        if (panel == null || panel.loadingObject is { ActiveSelf: true } || !panel.leaderboardItems.Any(i => i.GameObject.ActiveSelf))
            return;
        if (++followUpFrames < 90)
            return;
        followedUp = true;
        string what = screen["rankings:".Length..];
        if (what == "rewards")
            panel.ShowRewardsList();
        else if (int.TryParse(what, out int entry) && entry >= 0 && entry < panel.leaderboardItems.Length)
            panel.leaderboardItems[entry].OnClickedFromLB();
    }

    private int followUpFrames;

    /// <summary>"items:C:S:ACTION": category C, S steps along the items, then "buy", "upgrade", "tier" or "stat".</summary>
    private void ItemsFollowUp()
    {
        if (followedUp || !screen.StartsWith("items:", StringComparison.Ordinal))
            return;
        var panel = GameObject.World.Find<ItemsPanel>();
        if (panel == null || !panel.IsInitialized)
            return;
        followedUp = true;
        var parts = screen.Split(':');
        if (parts.Length > 1 && int.TryParse(parts[1], out int category))
            panel.ChangeCategory(category);
        if (parts.Length > 2 && int.TryParse(parts[2], out int steps))
            panel.ChangeItem(steps);
        switch (parts.Length > 3 ? parts[3] : "")
        {
            case "buy":
                panel.OpenBuyPopup();
                break;
            case "upgrade":
                panel.OpenUpgradePopup();
                break;
            case "tier":
                panel.OpenTierUpgradePopup();
                break;
            case "stat":
                panel.itemStatContainers.FirstOrDefault(s => s.GameObject.ActiveSelf && s.id == "shock")?.OnButtonClick();
                break;
        }
    }
}
