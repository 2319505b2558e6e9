using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;
using Halvorin.Game.Presentation;

namespace Halvorin.Game.FrontEnd;

/// <summary>Asks for the player's name; confirming stores it and opens the next popup, if any.</summary>
public sealed class NameSetPopup : PopUp
{
    public TextField? nameText;
    public PopUp? duelPopup;

    // The way into a duel: an ad here stands between the player and the search.
    protected override bool AsksForInterstitial => false;

    protected override void Awake()
    {
        base.Awake();
        if (nameText != null)
            nameText.Submitted += Confirm;
    }

    public void Bind(TextField field)
    {
        if (nameText != null)
            nameText.Submitted -= Confirm;
        nameText = field;
        field.Submitted += Confirm;
    }

    protected override void OnEnable()
    {
        if (nameText == null)
            return;
        // A name the player chose is there to edit; the nameless default is only the field's placeholder, never
        // text to delete first.
        nameText.Text = PlayerPrefs.HasKey("name") && !IsDefaultName(SetupManager.playerName) ? SetupManager.playerName : "";
        nameText.focused = true;
    }

    /// <summary>The nameless warrior in any shipped language (a profile keeps the one it started in).</summary>
    public static bool IsDefaultName(string name) =>
        name == Translator.TranslateText("namelessWarrior") || LanguageSetting.Shipped.Any(l => name == DefaultNameIn(l));

    private static string? DefaultNameIn(string language)
    {
        var table = Translator.LoadLanguage(language);
        return table.TryGetValue("namelessWarrior", out var text) ? text : null;
    }

    private void Confirm()
    {
        if (isOpen)
            Close();
    }

    /// <summary>The confirm button: an empty name becomes the translated nameless warrior.</summary>
    public override void Close()
    {
        string typed = (nameText?.Text ?? "").Trim();
        string name = typed.Length == 0 ? Translator.TranslateText("namelessWarrior") : typed;
        SetupManager.playerName = name;
        PlayerPrefs.SetString("name", name);
        if (nameText != null)
            nameText.focused = false;
        base.Close();
        if (duelPopup != null)
        {
            HideAtOnce();
            duelPopup.Open();
        }
    }

    /// <summary>Leaves without changing the name (Escape).</summary>
    public void Cancel()
    {
        if (nameText != null)
            nameText.focused = false;
        base.Close();
    }
}
