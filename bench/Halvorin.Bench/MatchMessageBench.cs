using BenchmarkDotNet.Attributes;
using Halvorin.Net;

namespace Halvorin.Bench;

/// <summary>Encoding and decoding the matchmaking server's match message, as the client reads one per frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MatchMessageBench
{
    private readonly MatchMessage message = new("duel-7f3a9c21-4b", true);
    private readonly BitWriter writer = new(64);
    private readonly BitReader reader = new([]);
    private byte[] encoded = [];

    [GlobalSetup]
    public void Setup() => encoded = message.ToBytes();

    /// <summary>Writer and reader reused: the cost is the bits, the room name string and the record.</summary>
    [Benchmark(Baseline = true)]
    public MatchMessage? EncodeAndDecodeReused()
    {
        writer.Reset();
        message.Write(writer);
        var bytes = writer.WrittenSpan;
        bytes.CopyTo(encoded);
        reader.Reset(encoded, 0, bytes.Length);
        MatchMessage.TryRead(reader, out var read, out _);
        return read;
    }

    /// <summary>The convenience calls: a fresh byte array and a fresh reader each time.</summary>
    [Benchmark]
    public MatchMessage? EncodeAndDecodeFresh()
    {
        MatchMessage.TryRead(message.ToBytes(), out var read, out _);
        return read;
    }

    [Benchmark]
    public MatchMessage? DecodeOnly()
    {
        reader.Reset(encoded, 0, encoded.Length);
        MatchMessage.TryRead(reader, out var read, out _);
        return read;
    }
}
