using System.Numerics;

namespace Halvorin.Engine.UI;

/// <summary>
/// A vertical list that scrolls by dragging (with a little glide) or by the mouse wheel. Put it on the viewport
/// (with an <see cref="Image"/> to catch touches and a <see cref="RectMask"/> to clip), and give it a
/// <see cref="Content"/> child anchored to the viewport's top edge with its pivot at the top. A drag that starts on a
/// button in the list scrolls instead of clicking once it has moved <see cref="DragThreshold"/> pixels.
/// </summary>
public sealed class ScrollView : Component
{
    private float velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>Pixels a finger must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>Pixels per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>How fast a released glide slows down (fraction lost per second).</summary>
    public float Deceleration { get; set; } = 6;

    /// <summary>How far the content is scrolled down from its top, 0 ..< see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content != null)
                Content.AnchoredPosition = Content.AnchoredPosition with { Y = Math.Clamp(value, 0, MaxOffset) };
        }
    }

    /// <summary>Content height beyond the viewport.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content == null)
                return 0;
            float view = UiLayout.Resolve(GameObject).LocalRect.Height;
            return Math.Max(0, UiLayout.Resolve(Content.GameObject).LocalRect.Height - view);
        }
    }

    public bool IsDragging => dragging;

    internal void BeginDrag()
    {
        dragging = true;
        velocity = 0;
    }

    /// <summary>Moves the content with the finger (a finger moving up scrolls further down the list).</summary>
    internal void Drag(float deltaY, float dt)
    {
        Offset += deltaY;
        if (dt > 0)
            velocity = deltaY / dt;
    }

    internal void EndDrag() => dragging = false;

    /// <summary>One wheel notch: positive scrolls towards the top.</summary>
    public void Wheel(float notches)
    {
        velocity = 0;
        Offset -= notches * WheelStep;
    }

    protected override void Update()
    {
        if (dragging || velocity == 0)
            return;
        float dt = Time.UnscaledDeltaTime;
        float before = Offset;
        Offset += velocity * dt;
        velocity *= MathF.Max(0, 1 - Deceleration * dt);
        if (MathF.Abs(velocity) < 5 || Offset == before)
            velocity = 0;
    }

    internal static ScrollView? Above(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } s)
                return s;
        }
        return null;
    }

    internal static bool Moved(Vector2 from, Vector2 to, float threshold) => Vector2.Distance(from, to) >= threshold;
}
