/*
 * Turns a tagged string into a flat list of coloured runs, which TextLabel lays out and draws.
 * Parse makes one pass and asks Classify about each bracketed piece; a stack of open colours gives
 * each run its colour, and a buffer gathers text until a colour tag ends the run. Strip goes
 * through Parse too, so it removes just the tags that Parse recognises.
 */
using System.Text;

namespace Halvorin.Engine.UI;

/// <summary>A piece of text in one colour (null: the label's own colour). Line breaks stay in the text.</summary>
public readonly record struct TextSpan(string Text, Color? Color);

/// <summary>
/// Parses the colour tags the game writes: &lt;COLOR=#RRGGBBAA&gt;…&lt;/COLOR&gt; (any case, #RRGGBB or a few colour
/// names, nesting allowed). &lt;b&gt;, &lt;i&gt; and &lt;size=…&gt; tags are dropped; anything else that looks like a
/// tag but is not one stays as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.65f, 0),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    public static List<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text))
            return spans;
        var stack = new List<Color>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // Without a closing bracket the search gives -1, and the '<' is kept as ordinary
                // text.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var kind = Classify(tag, out var colour);
                    if (kind != TagKind.NotATag)
                    {
                        // The buffer must be flushed before the stack changes, so that the text
                        // takes the colour in force ahead of the tag: "a<color=red>b</color>c"
                        // gives a (null), b (red), c (null). Ignored tags do not flush, so
                        // "a<b>b</b>" stays one span, "ab".
                        if (kind is TagKind.Open or TagKind.Close && sb.Length > 0)
                        {
                            spans.Add(new TextSpan(sb.ToString(), stack.Count > 0 ? stack[^1] : null));
                            sb.Clear();
                        }
                        if (kind == TagKind.Open)
                            stack.Add(colour);
                        else if (kind == TagKind.Close && stack.Count > 0)
                            stack.RemoveAt(stack.Count - 1);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only this one character is taken, even after a rejected tag, so a real tag inside it
            // is still found: "<<b>x" yields "<x".
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > 0)
            spans.Add(new TextSpan(sb.ToString(), stack.Count > 0 ? stack[^1] : null));
        return spans;
    }

    /// <summary>The text without any tag.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text))
            sb.Append(s.Text);
        return sb.ToString();
    }

    private enum TagKind
    {
        NotATag,
        Open,
        Close,
        Ignored,
    }

    private static TagKind Classify(ReadOnlySpan<char> tag, out Color colour)
    {
        colour = Color.White;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            return TagKind.Close;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // The 6 skips "color="; spaces go before quotes, so both color=red and color="red"
            // name the same entry.
            var value = tag[6..].Trim().Trim('"').ToString();
            if (value.StartsWith('#') ? Color.TryParseHex(value, out colour) : Named.TryGetValue(value, out colour))
                return TagKind.Open;
            return TagKind.NotATag;
        }
        // Sizes are matched by prefix, whatever value follows, since the tag is dropped anyway.
        bool ignored = tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
                       tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase) ||
                       tag.Equals("/size", StringComparison.OrdinalIgnoreCase) ||
                       tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
        return ignored ? TagKind.Ignored : TagKind.NotATag;
    }
}
