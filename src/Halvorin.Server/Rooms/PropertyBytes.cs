using System.Text;

namespace Halvorin.Server.Rooms;

/// <summary>What one property costs the server to keep: its key and value bytes (a number counts as 8).</summary>
internal static class PropertyBytes
{
    public static int Of(string key, object value) =>
        Encoding.UTF8.GetByteCount(key) + (value is string text ? Encoding.UTF8.GetByteCount(text) : 8);
}
