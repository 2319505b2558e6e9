using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Online;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>The reward tiers of a current-period list, with the player's percentage and their tier wobbling.</summary>
public sealed class RewardsListPopup : PopUp
{
    public List<GameObject> itemsList = new();
    public TextLabel? yourPercantageText;
    public int index = -1;
    public int percentage = 100;

    public static readonly Color RowColor = new(1, 1, 1, 0.06f);

    public void SetPercentage(int totalNumber, int ranking, bool playedDuelThisWeek, bool isNormal)
    {
        int p = ChallengeRewards.Percentage(totalNumber, ranking);
        if (!isNormal && !playedDuelThisWeek)
        {
            if (yourPercantageText != null)
                // Only practised this week: practice duels never enter the list, and the player should know why.
                yourPercantageText.Text = Translator.TranslateText(PracticeDuels.FoughtThisWeek() ? PracticeDuels.NotRankedText : "youHaventPlayedDuel");
            return;
        }
        percentage = p;
        int tier = ChallengeRewards.Tier(p, isNormal);
        if (tier >= 0)
            index = tier;
        if (yourPercantageText != null)
            yourPercantageText.Text = TopPercentageText(p);
    }

    public const string NumberMark = "{0}";

    /// <summary>
    /// "youAreAtTopPercentage" with the percentage: where the text marks the number's place, there ("top 6%", "%6");
    /// otherwise right after the text.
    /// </summary>
    public static string TopPercentageText(int percentage)
    {
        string text = Translator.TranslateText("youAreAtTopPercentage");
        string number = percentage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text.Contains(NumberMark, StringComparison.Ordinal) ? text.Replace(NumberMark, number, StringComparison.Ordinal) : text + number;
    }

    public override void Open()
    {
        base.Open();
        for (int i = 0; i < itemsList.Count; i++)
        {
            Wobble.Reset(itemsList[i].Transform);
            // The player's tier also stands out by colour, not only by its wobble.
            if (itemsList[i].GetComponent<Image>() is { } back)
                back.Color = i == index ? UiTheme.Default.Accent.WithAlpha(0.6f) : RowColor;
        }
    }

    protected override void Update()
    {
        StepFade();
        if (isOpen && index >= 0 && index < itemsList.Count)
            Wobble.Apply(itemsList[index].Transform, Time.GameTime);
    }
}
