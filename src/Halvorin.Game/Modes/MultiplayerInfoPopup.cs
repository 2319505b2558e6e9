using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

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

    // A search is under way: an ad over it would hide the match being found.
    protected override bool AsksForInterstitial => false;

    /// <summary>How long the search has gone on, in whole seconds, under the status.</summary>
    public TextLabel? waitText;

    private double searchStartedAt;

    public override void Open()
    {
        // Held before the popup itself opens: the search is under way from here until the duel's results.
        MatchmakingManager.instance?.HoldAds(true);
        searchStartedAt = Time.UnscaledTimeAsDouble;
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
        var matchmaking = MatchmakingManager.instance;
        var status = matchmaking?.currentStatus ?? MatchmakingManager.status.Idle;
        // A search that could not reach its server says so and waits for the player to close the popup.
        string? failure = status == MatchmakingManager.status.Idle ? matchmaking?.searchFailure : null;
        if (infoText != null)
        {
            if (failure != null)
                ShowInfo(Translator.TranslateText(failure), "");
            else
            {
                string id = status == MatchmakingManager.status.SearchingGame ? "lookingForOpponent" : "connecting";
                ShowInfo(Translator.TranslateText(id), ToolManager.GetLoadingDots());
            }
        }
        // The seconds stop with a failed search: it is no longer waiting.
        if (waitText != null && isOpen && failure == null)
            waitText.Text = WaitLine(Time.UnscaledTimeAsDouble - searchStartedAt);
        if (isOpen && status == MatchmakingManager.status.Idle && failure == null)
            Close();
    }

    /// <summary>The seconds waited so far, as the popup shows them.</summary>
    public static string WaitLine(double seconds) => Translator.TranslateText("searchWaited")
        .Replace("{0}", ((int)Math.Max(0, seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The info label's own size, before it is fitted to a text.</summary>
    private float infoFontSize;
    private string? fittedFor;
    private Func<string, float, float>? fittedWith;

    /// <summary>
    /// The status with its animated dots, at one size for every number of dots: sized for the widest form, so the
    /// text neither overflows nor changes size as the dots come and go.
    /// </summary>
    public void ShowInfo(string status, string dots)
    {
        if (infoText == null)
            return;
        if (fittedFor != status || fittedWith != TextMetrics.Measurer)
        {
            if (infoFontSize <= 0)
                infoFontSize = infoText.FontSize;
            fittedFor = status;
            fittedWith = TextMetrics.Measurer;
            infoText.FontSize = infoFontSize;
            infoText.Text = status + new string('.', ToolManager.MaxLoadingDots);
            infoText.ShrinkToFit(infoText.MinShrink);
            // Measuring is not quite proportional to the size: step down until the widest form fits.
            while (infoText.PreferredWidth > Width(infoText) && infoText.FontSize > infoFontSize * infoText.MinShrink)
                infoText.FontSize *= 0.98f;
        }
        infoText.Text = status + dots;
    }

    private static float Width(TextLabel label) => label.RectTransform?.LocalRect.Width ?? float.MaxValue;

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
