namespace Halvorin.Net;

/// <summary>An outgoing transport message, written field by field in the transport's own packed encodings.</summary>
public interface IFieldWriter
{
    void WriteBool(bool value);

    void WriteByte(byte value);

    void WriteInt32(int value);

    void WriteDouble(double value);

    void WriteString(string value);
}
