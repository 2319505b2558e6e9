/*
 * Shows one ranked player over the hidden list. A tapped LeaderboardItem calls Open, which
 * activates the fighter object, then passes itself to Dress, which fills the popup's own lbItem
 * from it; Close swaps fighter and list back.
 */
using Halvorin.Engine;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>A ranked player's card with their fighter dressed from the entry's loadout string.</summary>
public sealed class LeaderboardPlayerPopup : PopUp
{
    public GameObject? go;
    public LeaderboardItem? lbItem;
    public Dresser? dresser;

    /// <summary>The list steps aside while the fighter stands where it was.</summary>
    public GameObject? hiddenWhileOpen;

    public override void Open()
    {
        base.Open();
        go?.SetActive(true);
        hiddenWhileOpen?.SetActive(false);
    }

    public override void Close()
    {
        base.Close();
        go?.SetActive(false);
        hiddenWhileOpen?.SetActive(true);
    }

    public void Dress(LeaderboardItem lb)
    {
        // Runs before the lbItem check, so the fighter is dressed even when the popup has no card
        // to fill.
        dresser?.DressWithJSON(lb.dressString);
        if (lbItem == null)
            return;
        Copy(lb.rank, lbItem.rank);
        Copy(lb.nameText, lbItem.nameText);
        Copy(lb.multiplier, lbItem.multiplier);
        Copy(lb.score, lbItem.score);
        Copy(lb.duelRanking, lbItem.duelRanking);
        Copy(lb.valueCaption, lbItem.valueCaption);
    }

    /// <summary>
    /// A label missing on either side is skipped, leaving the target's text unchanged.
    /// </summary>
    private static void Copy(Halvorin.Engine.UI.TextLabel? from, Halvorin.Engine.UI.TextLabel? to)
    {
        if (from != null && to != null)
            to.Text = from.Text;
    }
}
