using Halvorin.Engine;
using Halvorin.Game.Data;

namespace Halvorin.Game.FrontEnd;

/// <summary>A key as the controls page shows it: its printed sign, or its translated name.</summary>
public static class KeyNames
{
    /// <summary>
    /// A hint that names the arrow key of a strike ("press →") with the player's own first key for it, when they
    /// rebound it; a strike with no key at all keeps the text as it is.
    /// </summary>
    public static string WithBoundKey(string hint, Combat.GameAction action)
    {
        var bindings = Combat.KeyBindings.Current;
        var key = bindings.Get(action, 0) ?? bindings.Get(action, 1);
        string arrow = action == Combat.GameAction.StrikeLeft ? Name(Key.Left) : Name(Key.Right);
        return key is { } k && hint.Contains(arrow, StringComparison.Ordinal) ? hint.Replace(arrow, Name(k), StringComparison.Ordinal) : hint;
    }

    public static string Name(Key? key) => key switch
    {
        null => "—",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.Tab => "Tab",
        >= Key.A and <= Key.Z => key.Value.ToString(),
        >= Key.Zero and <= Key.Nine => ((int)(key.Value - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + ((int)(key.Value - Key.Kp0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.KpDecimal => "Num .",
        Key.KpDivide => "Num /",
        Key.KpMultiply => "Num *",
        Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.Space or Key.Enter or Key.Backspace or Key.Delete or Key.Insert or Key.Home or Key.End or Key.PageUp
            or Key.PageDown or Key.CapsLock or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
            or Key.LeftAlt or Key.RightAlt => Translator.TranslateText("key" + key.Value),
        // F1 to F12 and the rest read as they are printed.
        _ => key.Value.ToString(),
    };
}
