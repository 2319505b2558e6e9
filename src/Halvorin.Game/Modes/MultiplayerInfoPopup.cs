using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Modes;

/// <summary>
/// The waiting popup of a duel search: opening it starts the search, its text follows the matchmaking status,
/// and closing it (or the search ending) stops the search.
/// </summary>
public sealed class MultiplayerInfoPopup : PopUp
{
    public TextLabel? infoText;
    public PopUp? namePopup;
    public GameObject? loadingObject;

    public override void Open()
    {
        base.Open();
        if (MatchmakingManager.instance is { } matchmaking)
        {
            matchmaking.shouldBeSearching = true;
            matchmaking.SearchForGames();
        }
    }

    public override void Close()
    {
        if (MatchmakingManager.instance != null)
            MatchmakingManager.instance.shouldBeSearching = false;
        base.Close();
    }

    protected override void Update()
    {
        StepFade();
        var status = MatchmakingManager.instance?.currentStatus ?? MatchmakingManager.status.Idle;
        if (infoText != null)
        {
            string id = status == MatchmakingManager.status.SearchingGame ? "lookingForOpponent" : "connecting";
            infoText.Text = Translator.TranslateText(id) + ToolManager.GetLoadingDots();
        }
        if (isOpen && status == MatchmakingManager.status.Idle)
            Close();
    }

    /// <summary>Bound to a control: leaves the room service and the matchmaking server.</summary>
    public void Disconnect() => MatchmakingManager.instance?.Disconnect();

    protected override void OnDisable() => CloseIfOpen();

    protected override void OnDestroy() => CloseIfOpen();

    protected override void OnApplicationPause(bool paused)
    {
        if (MatchmakingManager.instance is not { leaveOnPause: false })
            CloseIfOpen();
    }

    private void CloseIfOpen()
    {
        if (isOpen)
            Close();
    }
}
