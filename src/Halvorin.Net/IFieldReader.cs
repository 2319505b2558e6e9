namespace Halvorin.Net;

/// <summary>
/// An incoming transport message, read field by field in the order written. Reading past the end or a malformed
/// field throws <see cref="FormatException"/>.
/// </summary>
public interface IFieldReader
{
    int RemainingBits { get; }

    bool ReadBool();

    byte ReadByte();

    int ReadInt32();

    double ReadDouble();

    string ReadString();
}
