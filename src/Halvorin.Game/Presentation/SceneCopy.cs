/*
 * Rebuilds a scene object and its subtree by recursion, carrying over only the component types and
 * fields handled here, so anything else on the source is absent from the copy.
 */
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Game.Presentation;

/// <summary>Copies a backdrop object: its transform, sprite renderer, wrapping and drift, and its children.</summary>
internal static class SceneCopy
{
    public static GameObject Of(GameObject source, GameObject? parent)
    {
        var copy = new GameObject(source.Name, parent);
        // Local values are relative to the new parent: a source at local (3, 0) lands at (3, 0)
        // under it, wherever that parent stands.
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.Z = source.Transform.Z;
        if (source.GetComponent<SpriteRenderer>() is { } sr)
        {
            var r = copy.AddComponent<SpriteRenderer>();
            r.Sprite = sr.Sprite;
            r.Color = sr.Color;
            r.SortingOrder = sr.SortingOrder;
            r.FlipX = sr.FlipX;
            r.FlipY = sr.FlipY;
            r.Size = sr.Size;
            r.Material = sr.Material;
        }
        // Width is left out because the copy's own Start measures it from the renderer added
        // above.
        if (source.GetComponent<LayerObject>() is { } tile)
            copy.AddComponent<LayerObject>().offset = tile.offset;
        if (source.GetComponent<Drifter>() is { } drift)
            copy.AddComponent<Drifter>().velocity = drift.velocity;
        foreach (var child in source.Children.ToList())
            Of(child, copy);
        return copy;
    }
}
