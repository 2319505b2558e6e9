namespace Halvorin.Desktop.Audio;

/// <summary>What a WAV file's header says: format, length and where the samples start.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int FrameCount, long DataOffset);
