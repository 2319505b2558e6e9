using Halvorin.Engine;
using Halvorin.Engine.UI;

namespace Halvorin.Game.FrontEnd;

/// <summary>One entry of the rankings grid; tapping it shows that player's fighter.</summary>
public sealed class LeaderboardItem : Component
{
    public TextLabel? nameText;
    public TextLabel? rank;
    public TextLabel? score;
    public TextLabel? multiplier;
    public TextLabel? duelRanking;
    public string dressString = "";
    public LeaderboardPlayerPopup? pop;

    /// <summary>What the value label counts: the score of a survival list, the wins of a duel list.</summary>
    public TextLabel? valueCaption;

    public void Initialize(string name, string ranking, string score)
    {
        if (nameText != null)
            nameText.Text = name;
        if (rank != null)
            rank.Text = ranking;
        if (this.score != null)
            this.score.Text = score;
    }

    public void OnClickedFromLB()
    {
        if (pop == null)
            return;
        pop.Open();
        pop.Dress(this);
    }
}
