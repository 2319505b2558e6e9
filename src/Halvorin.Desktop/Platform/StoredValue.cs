namespace Halvorin.Desktop.Platform;

/// <summary>One row of prefs.db as it was read or will be written: its type name and its text (either may be null in a
/// store written by someone else).</summary>
internal readonly record struct StoredValue(string? Type, string? Text);
