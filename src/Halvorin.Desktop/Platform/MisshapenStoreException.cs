namespace Halvorin.Desktop.Platform;

/// <summary>
/// A prefs table with our columns but not our shape (no unique key, so no value could ever be stored): made by
/// another program or by hand. It is set aside like another program's file, and its values are carried over.
/// </summary>
internal sealed class MisshapenStoreException(string message) : Exception(message);
