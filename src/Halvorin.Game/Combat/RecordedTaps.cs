namespace Halvorin.Game.Combat;

/// <summary>
/// The touches the fight saw in one frame, in order (at most <see cref="FightRecording.MaxTouchesPerFrame"/>), each
/// one of <see cref="FightRecording.TouchLeft"/>, <see cref="FightRecording.TouchRight"/>,
/// <see cref="FightRecording.TouchCorner"/> or <see cref="FightRecording.TouchOther"/>.
/// </summary>
public readonly record struct RecordedTaps(int Frame, byte Packed)
{
    public int Count => Packed & 3;

    public int this[int index] => (Packed >> (2 + 2 * index)) & 3;

    public static RecordedTaps Pack(int frame, ReadOnlySpan<int> touches)
    {
        int count = Math.Min(touches.Length, FightRecording.MaxTouchesPerFrame);
        int packed = count;
        for (int i = 0; i < count; i++)
            packed |= (touches[i] & 3) << (2 + 2 * i);
        return new RecordedTaps(frame, (byte)packed);
    }
}
