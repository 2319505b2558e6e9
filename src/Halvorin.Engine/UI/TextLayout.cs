/*
 * Turns coloured spans into lines, filling one list front to back in which only the last line is
 * still open. Layout splits each span at line breaks and hands the parts to AddWords, which places
 * them word by word and passes a word wider than a whole line to BreakLong. Text reaches a line
 * through Append, which keeps the line's width in step with its runs. The next fit test reads that
 * width.
 */
namespace Halvorin.Engine.UI;

/// <summary>One laid-out line: its coloured runs and width.</summary>
public sealed class TextLine
{
    public List<TextSpan> Runs { get; } = new();
    public float Width { get; set; }

    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Breaks coloured spans into lines: at line breaks, and at spaces when wrapping to a width.</summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IReadOnlyList<TextSpan> spans, float fontSize, float maxWidth, bool wrap)
    {
        // Starts with one open line, so no spans still give one empty line.
        var lines = new List<TextLine> { new() };
        foreach (var span in spans)
        {
            var parts = span.Text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                // The first part continues the open line, so spans of different colours can share
                // it; "a\n" leaves an empty line after "a".
                if (p > 0)
                    lines.Add(new TextLine());
                AddWords(lines, parts[p], span.Color, fontSize, maxWidth, wrap);
            }
        }
        return lines;
    }

    private static void AddWords(List<TextLine> lines, string text, Color? color, float fontSize, float maxWidth, bool wrap)
    {
        if (text.Length == 0)
            return;
        // A width of zero or less means no limit.
        if (!wrap || maxWidth <= 0)
        {
            Append(lines[^1], text, color, fontSize);
            return;
        }
        int i = 0;
        while (i < text.Length)
        {
            // The next word with the spaces before it.
            int start = i;
            while (i < text.Length && text[i] == ' ')
                i++;
            while (i < text.Length && text[i] != ' ')
                i++;
            var piece = text[start..i];
            var line = lines[^1];
            if (line.Width + TextMetrics.Measure(piece, fontSize) <= maxWidth)
            {
                Append(line, piece, color, fontSize);
                continue;
            }
            var word = piece.TrimStart();
            // A line of zero width is reused, so an overlong first word leaves no blank line above
            // it.
            if (line.Width > 0)
            {
                TrimEnd(line, fontSize);
                lines.Add(new TextLine());
            }
            if (TextMetrics.Measure(word, fontSize) > maxWidth)
                BreakLong(lines, word, color, fontSize, maxWidth);
            else
                Append(lines[^1], word, color, fontSize);
        }
    }

    // A word wider than the line is cut between characters.
    private static void BreakLong(List<TextLine> lines, string word, Color? color, float fontSize, float maxWidth)
    {
        int from = 0;
        while (from < word.Length)
        {
            // Takes at least one character even if it is too wide, or the loop would never
            // advance. At 11 pixels a character and a width of 50, "abcdefghij" becomes "abcd",
            // "efgh" and "ij", and the last line stays open for the next word.
            int to = from + 1;
            while (to < word.Length && TextMetrics.Measure(word[from..(to + 1)], fontSize) <= maxWidth)
                to++;
            var line = lines[^1];
            if (line.Runs.Count > 0 && line.Width + TextMetrics.Measure(word[from..to], fontSize) > maxWidth)
            {
                lines.Add(new TextLine());
                line = lines[^1];
            }
            Append(line, word[from..to], color, fontSize);
            from = to;
            if (from < word.Length)
                lines.Add(new TextLine());
        }
    }

    // Spaces where a line wraps are not part of its width.
    private static void TrimEnd(TextLine line, float fontSize)
    {
        if (line.Runs.Count == 0)
            return;
        var last = line.Runs[^1];
        line.Runs[^1] = last with { Text = last.Text.TrimEnd(' ') };
        line.Width = 0;
        foreach (var r in line.Runs)
            line.Width += TextMetrics.Measure(r.Text, fontSize);
    }

    private static void Append(TextLine line, string text, Color? color, float fontSize)
    {
        // Neighbours of equal colour, null included, merge into one run.
        if (line.Runs.Count > 0 && line.Runs[^1].Color == color)
            line.Runs[^1] = new TextSpan(line.Runs[^1].Text + text, color);
        else
            line.Runs.Add(new TextSpan(text, color));
        // Measured afresh because a merged run's width need not equal the sum of its pieces.
        line.Width = 0;
        foreach (var r in line.Runs)
            line.Width += TextMetrics.Measure(r.Text, fontSize);
    }
}
