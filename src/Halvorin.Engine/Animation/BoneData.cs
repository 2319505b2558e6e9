namespace Halvorin.Engine.Animation;

/// <summary>A bone of the setup pose: parent and local transform (rotation in degrees, counter-clockwise).</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Length along the bone's x axis; used for drawing guides and tip positions.</summary>
    public float Length { get; set; }
}
