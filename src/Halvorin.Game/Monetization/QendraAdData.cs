/*
 * Plain mutable values for one promotion: its identifiers, placement, size, timing and button
 * animation, with no checks or behaviour; each QendraManager creates a blank one of its own and
 * takes no decision from it.
 */
namespace Halvorin.Game.Monetization;

/// <summary>How a promotion would be drawn; nothing in this game fills one in.</summary>
public sealed class QendraAdData
{
    public string bundeId = "";
    public string appleId = "";
    public int appId;
    public int adAppId;
    public int verticalOrientation;
    public int horizontalOrientation;
    public int offsetX;
    public int offsetY;
    public int relativeScreenSizeX;
    public int relativeScreenSizeY;
    public int adSizeX;
    public int adSizeY;
    public string buttonVisualLink = "";
    public int cooldown;
    public int lifeTime;
    public float scaleAnimationMinScale;
    public float scaleAnimationMaxScale;
    public float scaleAnimationSpeed;
}
