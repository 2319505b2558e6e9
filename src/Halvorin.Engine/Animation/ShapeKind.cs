/*
 * Names three vector outline forms: polygon, ellipse and capsule.
 */
namespace Halvorin.Engine.Animation;

public enum ShapeKind
{
    Polygon,
    Ellipse,
    Capsule,
}
