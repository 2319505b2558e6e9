/*
 * Holds preferences in one dictionary, boxed under the type they were set with, so they last only
 * as long as the instance. The typed getters share Get, which checks that type on reading; the
 * setters overwrite whatever the key held, even a value of another type.
 */
namespace Halvorin.Engine.Platform;

/// <summary>An in-memory store, for tools and as the fallback when no file store can be opened.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void SetBool(string key, bool value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// T is inferred from the default the typed getter passes in, so the default also fixes which
    /// stored type is accepted.
    /// </summary>
    private T Get<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(key, out var stored))
            return defaultValue;
        // The match is on the exact boxed type, with no numeric conversion: after SetInt("volume",
        // 1), GetFloat("volume", 0.5f) logs and returns 0.5.
        if (stored is T typed)
            return typed;
        Debug.Log($"Prefs: {key} holds a {stored.GetType().Name}, read as default");
        return defaultValue;
    }
}
