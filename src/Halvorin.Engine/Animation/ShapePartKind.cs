/*
 * Tags a ShapePart with the form its outline was read from.
 */
namespace Halvorin.Engine.Animation;

public enum ShapePartKind
{
    Polygon,
    Ellipse,
    Capsule,
}
