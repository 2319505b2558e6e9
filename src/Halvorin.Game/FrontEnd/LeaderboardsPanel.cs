using System.Text.Json;
using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Platform;

namespace Halvorin.Game.FrontEnd;

/// <summary>
/// The rankings screen: one of four lists (survival or duel, current period or all time) as up to 99 entries
/// around the player, numbered from the player's own place, which wobbles and is scrolled to.
/// </summary>
public sealed class LeaderboardsPanel : Component
{
    public const int EntryCount = 99;
    public const int EntriesPerRow = 3;
    public const float RowHeight = 268;

    public GameObject? gridObject;
    public GameObject? loadingObject;
    public LeaderboardItem[] leaderboardItems = [];
    public GameObject? playerItem;
    public TextLabel? titleText;
    public TextLabel? typeButtonText;
    public TextLabel? typeButtonText2;
    public TextLabel? dots;
    public TextLabel? textTimeLeft;
    public float yRef;
    public RewardsListPopup? dailyRewards;
    public RewardsListPopup? weeklyRewards;
    public bool isNormal = true;
    public bool isOverall;
    public GameObject? rewardButton;

    /// <summary>The viewport that moves the grid; the grid's position is its scroll offset.</summary>
    public ScrollView? scrollView;

    /// <summary>The player's own place in the shown list, empty while the player is not in it.</summary>
    public TextLabel? ownPlaceText;

    /// <summary>Shown over the grid when a reply holds no entries.</summary>
    public GameObject? emptyText;

    /// <summary>Shown over the grid when the list could not be fetched (the service is gone or refused).</summary>
    public GameObject? unreachableText;

    // Which list the entries on the grid belong to; null while they show none.
    private (bool Normal, bool Overall)? shownList;

    /// <summary>Which request the shown entries answer: a reply to an earlier toggle is not shown over a newer one.</summary>
    private int requestNumber;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (gridObject != null)
        {
            leaderboardItems = gridObject.Children.Select(c => c.GetComponent<LeaderboardItem>())
                .OfType<LeaderboardItem>().ToArray();
        }
        Request();
        SetTexts();
        if (yRef == 0)
            yRef = GridY;
        SetTimeLeftText();
    }

    public void ToggleType()
    {
        isNormal = !isNormal;
        Request();
        SetTexts();
        SetTimeLeftText();
    }

    public void ToggleType2()
    {
        isOverall = !isOverall;
        Request();
        SetTexts();
        SetTimeLeftText();
    }

    private void Request()
    {
        // Shown afresh, so its ten-second limit counts from this request.
        loadingObject?.SetActive(false);
        loadingObject?.SetActive(true);
        emptyText?.SetActive(false);
        unreachableText?.SetActive(false);
        int number = ++requestNumber;
        HttpManager.GetInstance().GetLeaderboardsData(isNormal, isOverall, reply =>
        {
            if (!IsDestroyed && number == requestNumber)
                OnLoadComplete(reply);
        }, () =>
        {
            if (!IsDestroyed && number == requestNumber)
                OnLoadFailed();
        });
    }

    /// <summary>
    /// The list could not be had: the player is told so instead of waiting on. Entries of the list asked for stay;
    /// those of another list go, as they would stand under the wrong title.
    /// </summary>
    public void OnLoadFailed()
    {
        loadingObject?.SetActive(false);
        if (shownList != (isNormal, isOverall))
        {
            foreach (var item in leaderboardItems)
                item.GameObject.SetActive(false);
            if (playerItem != null)
                Wobble.Reset(playerItem.Transform);
            playerItem = null;
            shownList = null;
            if (ownPlaceText != null)
                ownPlaceText.Text = Translator.TranslateText("yourRank") + "\n<color=#D8691A>-</color>";
        }
        emptyText?.SetActive(false);
        unreachableText?.SetActive(true);
    }

    public void ShowRewardsList()
    {
        if (isOverall)
            return;
        (isNormal ? dailyRewards : weeklyRewards)?.Open();
    }

    public void BackButtonPresssed() => SceneLoader.ChangeTo(SceneIndex.MainMenu);

    public static string TitleId(bool overall, bool survival) =>
        (overall, survival) switch
        {
            (true, true) => "titleOverallSurvival",
            (true, false) => "titleOverallDuel",
            (false, true) => "titleDailySurvival",
            (false, false) => "titleWeeklyDuel",
        };

    public void SetTexts()
    {
        if (typeButtonText != null)
            typeButtonText.Text = Translator.TranslateText(isNormal ? "duel" : "normal");
        if (typeButtonText2 != null)
            typeButtonText2.Text = Translator.TranslateText(!isOverall ? "overall" : isNormal ? "daily" : "weekly");
        // One text per title: a period word and a mode word do not make a phrase in every language.
        if (titleText != null)
            titleText.Text = Translator.TranslateText(TitleId(isOverall, isNormal));
    }

    public void SetTimeLeftText()
    {
        if (isOverall)
        {
            rewardButton?.SetActive(false);
            if (textTimeLeft != null)
                textTimeLeft.Text = "";
            return;
        }
        rewardButton?.SetActive(true);
        if (textTimeLeft == null)
            return;
        textTimeLeft.Text = isNormal
            ? Translator.TranslateText("dailyReset") + "\n07:00 UTC"
            : Translator.TranslateText("weeklyReset") + "\n" + Translator.TranslateText("sunday") + " 07:00 UTC";
    }

    protected override void Update()
    {
        if (dots != null)
            dots.Text = ToolManager.GetLoadingDots();
        if (playerItem != null)
            Wobble.Apply(playerItem.Transform, Time.GameTime);
    }

    /// <summary>Shows a list reply; one that is not a list of entries is dropped with a log line.</summary>
    public void OnLoadComplete(string data)
    {
        LeaderboardData?[]? reply;
        try
        {
            reply = JsonSerializer.Deserialize<LeaderboardData?[]>(data);
        }
        catch (JsonException ex)
        {
            Debug.Log("Rankings: dropped a reply that is not a list of entries: " + ex.Message);
            return;
        }
        if (reply == null)
        {
            Debug.Log("Rankings: dropped an empty reply");
            return;
        }
        // Only as many as there are entry objects are shown; the rest of a longer reply is dropped.
        var entries = reply.OfType<LeaderboardData>().Take(leaderboardItems.Length).ToArray();
        if (entries.Length < reply.Length)
            Debug.Log($"Rankings: showed {entries.Length} of {reply.Length} entries");
        int n = entries.Length;
        long first = 1;
        // The caption follows the list shown, not the toggle: entries of the old list stay while a new one loads.
        string caption = Translator.TranslateText(isNormal ? "score" : "wins");
        if (playerItem != null)
            Wobble.Reset(playerItem.Transform);
        playerItem = null;
        for (int i = 0; i < leaderboardItems.Length; i++)
        {
            var item = leaderboardItems[i];
            if (i >= n)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            var e = entries[i];
            item.Initialize(e.playerName ?? "", e.dailyHighScore ?? "", "");
            if (item.multiplier != null)
                item.multiplier.Text = e.multiplier ?? "";
            if (item.duelRanking != null)
                item.duelRanking.Text = e.rating ?? "";
            item.GameObject.SetActive(true);
            item.dressString = e.itemsList ?? "";
            if (item.valueCaption != null)
                item.valueCaption.Text = caption;
            if (!string.IsNullOrEmpty(SetupManager.socialId) && e.playerId == SetupManager.socialId)
            {
                playerItem = item.GameObject;
                first = (long)e.ranking - i;
                GridY = (i / EntriesPerRow) * RowHeight - RowHeight + yRef;
                if (!isOverall && e.totalCount > 0 && e.ranking > 0)
                {
                    if (isNormal)
                        dailyRewards?.SetPercentage(e.totalCount, e.ranking, true, true);
                    else
                        weeklyRewards?.SetPercentage(e.totalCount, e.ranking, e.playedDuelThisWeek == 1, false);
                }
            }
        }
        // A list without the player starts at its top, not where the previous list had scrolled to.
        if (playerItem == null)
        {
            GridY = yRef;
            // The weekly list holds everyone who fought this week and is centred on the player: not in it, not played.
            if (!isOverall && !isNormal && !string.IsNullOrEmpty(SetupManager.socialId))
                weeklyRewards?.SetPercentage(0, 0, false, false);
        }
        for (int i = 0; i < n; i++)
        {
            var item = leaderboardItems[i];
            // A reply with absurd places still numbers from 1 onwards rather than overflowing.
            long place = Math.Clamp(first + i, 1, int.MaxValue);
            if (item.score != null)
                item.score.Text = CurrencyTools.Ordinal((int)place);
            if (item.GameObject != playerItem)
                Wobble.Reset(item.Transform);
            if (item.GetComponent<Image>() is { } card)
            {
                bool own = item.GameObject == playerItem;
                card.OutlineColor = own ? UiTheme.Default.AccentTop : UiTheme.Default.PanelOutline;
                card.OutlineWidth = own ? 4 : 2;
            }
        }
        if (ownPlaceText != null)
        {
            string place = playerItem == null ? "-" : CurrencyTools.Ordinal((int)Math.Clamp(
                first + Array.IndexOf(leaderboardItems, playerItem.GetComponent<LeaderboardItem>()), 1, int.MaxValue));
            ownPlaceText.Text = Translator.TranslateText("yourRank") + "\n<color=#D8691A>" + place + "</color>";
        }
        shownList = n == 0 ? null : (isNormal, isOverall);
        emptyText?.SetActive(n == 0);
        unreachableText?.SetActive(false);
        loadingObject?.SetActive(false);
    }

    /// <summary>The grid's vertical position: its scroll offset when it sits in a scroll view.</summary>
    public float GridY
    {
        get
        {
            if (scrollView != null)
                return scrollView.Offset;
            return gridObject?.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0;
        }
        set
        {
            if (scrollView != null)
            {
                scrollView.Offset = value;
                return;
            }
            if (gridObject?.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = value };
        }
    }
}
