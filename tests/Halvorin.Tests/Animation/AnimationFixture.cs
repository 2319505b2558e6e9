/*
 * Supplies the skeleton that the animation tests share, as JSON text that goes through the
 * ordinary loader. The numbers are round so that expected angles and event times can be worked out
 * by hand. Other tests depend on these values, so a changed key time or angle also changes their
 * results.
 */
using Halvorin.Engine.Animation;

namespace Halvorin.Tests.Animation;

/// <summary>A two-bone arm with a few small animations, written the way the content files are.</summary>
internal static class AnimationFixture
{
    /// <summary>
    /// Swing turns the arm from 0 to 90 degrees in one second, and Raise holds it at 40, so the
    /// angle tells which one is applied. Loop has events but no bone keys and therefore states its
    /// duration. Pose has its last event on its last key, at 1.2 s, which tests the very end of an
    /// animation.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 1, "rotation": 0, "length": 1 },
        { "name": "hand", "parent": "arm", "x": 1 }
      ],
      "slots": [
        { "name": "Body", "bone": "arm", "attachment": "body" },
        { "name": "Weapon", "bone": "hand", "attachment": "weapon" },
        { "name": "Hat", "bone": "hand" }
      ],
      "skins": {
        "default": {
          "Body": { "body": { "type": "capsule", "x1": 0, "y1": 0, "x2": 1, "y2": 0, "r1": 0.1, "color": "#202020" } },
          "Hat": { "Items/hat1": { "type": "polygon", "points": [0, 0, 0.2, 0, 0.1, 0.2], "color": "#FF0000" } }
        },
        "sword1": {
          "Weapon": { "weapon": { "type": "region", "sprite": "Weapons/sword1", "width": 0.1, "height": 1 } }
        },
        "staff1": {
          "Weapon": { "weapon": { "type": "polygon", "points": [0, -0.03, 1, -0.03, 1, 0.03, 0, 0.03], "color": "#808080" } }
        }
      },
      "animations": {
        "Swing": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } }
        },
        "Raise": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 40 }, { "time": 0.5, "angle": 40 } ] } }
        },
        "Loop": {
          "duration": 1,
          "events": [ { "time": 0, "name": "start", "int": 0 }, { "time": 0.25, "name": "tick", "int": 1 }, { "time": 0.75, "name": "tock", "int": 2 } ]
        },
        "Pose": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30, "curve": "inOut" }, { "time": 1.2, "angle": 60 } ] } },
          "events": [ { "time": 0.5, "name": "block", "int": 1 }, { "time": 1.2, "name": "block", "int": 0 } ]
        }
      }
    }
    """;

    /// <summary>
    /// Parses the text anew on each call, and "fixture" is the name given to the loader for it.
    /// </summary>
    public static SkeletonData Load() => SkeletonData.Load(Json, "fixture");
}
