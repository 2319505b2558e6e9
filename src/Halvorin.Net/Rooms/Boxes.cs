namespace Halvorin.Net.Rooms;

/// <summary>
/// Boxed values read off the wire, shared instead of boxed anew: a score is an int that arrives with every kill.
/// A box never changes, so one box per value serves every table and thread.
/// </summary>
internal static class Boxes
{
    private const int Lowest = -128;
    private const int Highest = 4095;
    private static readonly object True = true;
    private static readonly object False = false;
    private static readonly object[] Ints = MakeInts();

    public static object Of(bool value) => value ? True : False;

    public static object Of(int value) => value is >= Lowest and <= Highest ? Ints[value - Lowest] : value;

    private static object[] MakeInts()
    {
        var boxes = new object[Highest - Lowest + 1];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = i + Lowest;
        return boxes;
    }
}
