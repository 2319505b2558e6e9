/*
 * Feeds the fight its taps: Update shows the frame's touches to the FightRecorder, then posts each
 * tapped half through ObserverCenter as 1 for right or -1 for left. The instance is kept per
 * world, and GameInputMap also reads it to tell whether the fighter takes input. Awake registers
 * the component and takes the screen size that the scan compares against.
 */
using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>Turns touches that begin this frame into at most one "OnInput" per screen half.</summary>
public sealed class InputManager : Component
{
    public static InputManager? instance
    {
        get => GameWorld.Current?.Get<InputManager>();
        set => GameWorld.Running.Set(value);
    }

    // Boxed once: a tap costs no allocation beyond its notification.
    private static readonly object Right = 1;
    private static readonly object Left = -1;

    public float width;
    public float height;

    protected override void Awake()
    {
        instance = this;
        width = Screen.Width;
        height = Screen.Height;
    }

    protected override void OnDestroy()
    {
        // A later manager may have taken the slot in its own Awake; only the current holder clears
        // it.
        if (instance == this)
            instance = null;
    }

    protected override void Update()
    {
        bool rightPosted = false;
        bool leftPosted = false;
        var touches = Input.Touches;
        FightRecorder.instance?.Saw(touches);
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began)
                continue;
            // On a 1300 by 650 screen the corner is x above 1000 and y above 500; touches earlier
            // in the list have already posted.
            double x = touch.Position.X;
            double y = touch.Position.Y;
            // The pause corner ends the scan for this frame.
            if (x > width / 1.3 && y > height / 1.3)
                return;
            if (x > width * 0.5)
            {
                if (!rightPosted)
                    ObserverCenter.GetInstance().PostMessage(BusMessages.OnInput, Right);
                rightPosted = true;
            }
            else
            {
                if (!leftPosted)
                    ObserverCenter.GetInstance().PostMessage(BusMessages.OnInput, Left);
                leftPosted = true;
            }
        }
    }
}
