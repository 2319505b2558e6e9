using Halvorin.Engine;

namespace Halvorin.Game.Data;

/// <summary>
/// Reads a stored count or level and holds it to what the game can use: a profile edited by hand, written by an older
/// build or damaged on disk must not make a run pay negative souls or a loop run for billions of rounds.
/// </summary>
public static class StoredRange
{
    public static int ReadInt(string key, int defaultValue, int min, int max)
    {
        int stored = PlayerPrefs.GetInt(key, defaultValue);
        if (stored >= min && stored <= max)
            return stored;
        int held = Math.Clamp(stored, min, max);
        Debug.Log($"Prefs: {key} {stored} is outside {min} to {max}; read as {held}");
        return held;
    }
}
