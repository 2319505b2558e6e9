namespace Halvorin.Engine.Rendering;

/// <summary>Makes sprites by resource name ("Graphics/Stones/" + id, "Textures/" + id).</summary>
public interface ISpriteSource
{
    Sprite? Create(string path);
}
