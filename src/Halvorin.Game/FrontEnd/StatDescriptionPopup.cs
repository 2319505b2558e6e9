using Halvorin.Engine.Animation;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>Explains one stat; for the ability stats the display fighter shows the move meanwhile.</summary>
public sealed class StatDescriptionPopup : PopUp
{
    public Dresser? dresser;
    public SkeletonRenderer? anim;
    public string statId = "";

    /// <summary>Raised after closing, so the screen can put the shown item back on the fighter.</summary>
    public event Action? Closed;

    public static string? ShowcaseAnimation(string statId) => statId switch
    {
        "shock" => "LightningGod",
        "slowTime" => "StopTime",
        "block" => "Block",
        _ => null,
    };

    public void Open(string id)
    {
        string? move = ShowcaseAnimation(id);
        if (move != null)
        {
            dresser?.SetHatVisible(false);
            dresser?.SetWeaponVisible(false);
            anim?.State?.ClearTracks();
            anim?.State?.SetAnimation(0, move, true);
        }
        statId = id;
        base.Open();
        if (title != null)
            title.Text = Translator.TranslateText(id + "Name");
        if (description != null)
            description.Text = Translator.TranslateText(id + "Description");
    }

    public override void Close()
    {
        dresser?.SetHatVisible(true);
        dresser?.SetWeaponVisible(true);
        anim?.State?.SetAnimation(0, "GeneralIdle", true);
        base.Close();
        Closed?.Invoke();
    }
}
