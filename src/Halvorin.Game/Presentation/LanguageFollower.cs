using Halvorin.Engine;
using Halvorin.Engine.UI;
using Halvorin.Game.Data;

namespace Halvorin.Game.Presentation;

/// <summary>
/// Keeps the fixed texts of an overlay that outlives scenes (the store, the reward popup, the demonstration ads) in
/// the language in use: a language chosen in the settings swaps the translation table, and every label followed here
/// is looked up again the next time the overlay is active. Screens built per scene need none of this: they are
/// built again in the new language.
/// </summary>
public sealed class LanguageFollower : Component
{
    private readonly List<(TextLabel label, Func<string> text)> labels = new();
    private Dictionary<string, string>? applied;

    /// <summary>Texts composed by their owner (a discount badge, a price question) are written again here.</summary>
    public event Action? Changed;

    /// <summary>The follower of <paramref name="root"/>, added on first use.</summary>
    public static LanguageFollower On(GameObject root) => root.GetComponent<LanguageFollower>() ?? root.AddComponent<LanguageFollower>();

    protected override void Awake() => applied = SetupManager.languageData;

    /// <summary>Shows the translation of <paramref name="id"/> on <paramref name="label"/> now and after every change.</summary>
    public TextLabel Follow(TextLabel label, string id) => Follow(label, () => Translator.TranslateText(id));

    public TextLabel Follow(TextLabel label, Func<string> text)
    {
        labels.Add((label, text));
        label.Text = text();
        return label;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var now = SetupManager.languageData;
        if (ReferenceEquals(now, applied))
            return;
        applied = now;
        foreach (var (label, text) in labels)
        {
            if (!label.IsDestroyed)
                label.Text = text();
        }
        Changed?.Invoke();
    }
}
