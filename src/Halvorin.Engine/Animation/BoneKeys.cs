namespace Halvorin.Engine.Animation;

/// <summary>Which of a bone's local values an animation keys.</summary>
[Flags]
internal enum BoneKeys : byte
{
    None = 0,
    Rotation = 1,
    Translation = 2,
    Scale = 4,
    All = Rotation | Translation | Scale,
}
