using System.Globalization;

namespace Halvorin.Engine.UI;

/// <summary>
/// A one-line text entry: takes the characters typed this frame while focused, Backspace removes the last one,
/// Enter submits. Control characters are dropped and the length is capped.
/// </summary>
public sealed class TextField : Component
{
    public TextLabel? label;
    public string placeholder = "";
    public int maxLength = 20;
    public bool focused = true;
    public Color textColor = new(0.96f, 0.94f, 0.90f);
    public Color placeholderColor = new(0.62f, 0.60f, 0.57f);

    public static readonly Color SelectedColor = new(1f, 0.62f, 0.25f);

    private string text = "";

    /// <summary>Everything is selected (Ctrl+A): the next key typed replaces it, Backspace clears it.</summary>
    public bool AllSelected { get; private set; }

    public event Action? Submitted;

    public string Text
    {
        get => text;
        set
        {
            text = Clean(value ?? "", maxLength);
            AllSelected = false;
        }
    }

    protected override void Awake() => label ??= GetComponent<TextLabel>();

    protected override void Update()
    {
        if (focused)
        {
            if (Input.GetKeyDown(Key.SelectAll) && text.Length > 0)
                AllSelected = true;
            string typed = Input.InputString;
            int backspaces = Input.GetKeyPresses(Key.Backspace);
            if (AllSelected && (typed.Length > 0 || backspaces > 0))
            {
                text = "";
                AllSelected = false;
                backspaces--;
            }
            if (typed.Length > 0)
                Text = text + typed;
            for (int i = backspaces; i > 0; i--)
                text = RemoveLast(text);
            if (Input.GetKeyDown(Key.Enter))
                Submitted?.Invoke();
        }
        Show();
    }

    private void Show()
    {
        if (label == null)
            return;
        // What the player types is shown as typed: never read as colour tags.
        label.RichText = false;
        string caret = focused && Time.UnscaledTime % 1f < 0.55f ? "|" : "";
        if (text.Length == 0)
        {
            label.Text = caret + placeholder;
            label.Color = placeholderColor;
            return;
        }
        label.Text = text + caret;
        // A selection reads as one: the whole text in the accent colour.
        label.Color = AllSelected && focused ? SelectedColor : textColor;
    }

    /// <summary>Drops control characters and keeps at most <paramref name="maxLength"/> characters.</summary>
    public static string Clean(string value, int maxLength)
    {
        var kept = new System.Text.StringBuilder(value.Length);
        var e = StringInfo.GetTextElementEnumerator(value);
        int count = 0;
        while (e.MoveNext() && count < maxLength)
        {
            string element = e.GetTextElement();
            if (element.Length == 0 || char.IsControl(element[0]))
                continue;
            kept.Append(element);
            count++;
        }
        return kept.ToString();
    }

    /// <summary>The text without its last character (a whole letter, even one made of two code units).</summary>
    public static string RemoveLast(string value)
    {
        if (value.Length == 0)
            return value;
        var starts = StringInfo.ParseCombiningCharacters(value);
        return value[..starts[^1]];
    }
}
