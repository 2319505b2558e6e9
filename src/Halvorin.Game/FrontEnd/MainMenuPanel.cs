using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>The main menu's buttons.</summary>
public sealed class MainMenuPanel : MenuPanel
{
    public TextLabel? singleRanking;
    public TextLabel? multiRanking;
    public PopUp? storePop;
    public LoadingObject? loadingObject;
    public NameSetPopup? namePopup;
    public PopUp? duelPopup;

    public void ItemsClicked() => SceneLoader.ChangeTo(SceneIndex.Items);

    public void PacksClicked() => SceneLoader.ChangeTo(SceneIndex.Packs);

    public void SurvivalClicked() => SceneLoader.ChangeTo(SceneIndex.Survival);

    public void StoreClickled() => storePop?.Open();

    /// <summary>The first time the player names the fighter, and confirming opens the duel popup; later it opens at once.</summary>
    public void DuelClicked()
    {
        if (namePopup == null || PlayerPrefs.HasKey("name"))
        {
            duelPopup?.Open();
            return;
        }
        namePopup.duelPopup = duelPopup;
        namePopup.Open();
    }

    public void NameClicked()
    {
        if (namePopup == null)
            return;
        namePopup.duelPopup = null;
        namePopup.Open();
    }

    /// <summary>The argument is not used: both rankings open on the same screen.</summary>
    public void RankingsClicked(bool showDaily) => RankingsSignIn.Run(loadingObject);

    /// <summary>A signed-in player's startup data: pending challenge rewards, the day's best, rating, duel host.</summary>
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(SetupManager.socialId))
            HttpManager.GetInstance().GetStartupData(SetupManager.OnPlayerData);
    }
}
