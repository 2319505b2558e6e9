using System.Numerics;
using Halvorin.Engine;
using Halvorin.Game.Combat;
using Halvorin.Game.FrontEnd;

namespace Halvorin.Game.Modes;

/// <summary>
/// A scripted player for development runs and tests: taps the side of the enemy in reach like a person would,
/// a beat late, follows the tutorial's hints, strikes a blocking brute again and turns on a blinker behind it.
/// Now and then it hesitates too long, so a run ends.
/// </summary>
public sealed class SurvivalAutoplay : Component
{
    /// <summary>Chance per decision of waiting too long on an enemy in reach.</summary>
    public float hesitation = 0.015f;

    /// <summary>Seconds between seeing a chance and tapping.</summary>
    public float reaction = 0.08f;

    public int taps;
    public bool restartAfterGameOver;

    private System.Random random = new(5);
    private float readyAt;
    private Npc? hesitatingOn;
    private CharacterController? fighter;
    private int finger = 100;

    public void Seed(int seed) => random = new System.Random(seed);

    protected override void Update()
    {
        var player = CharacterController.player;
        var npcs = NpcManager.instance;
        if (player == null || npcs == null)
            return;
        if (player != fighter)
        {
            // A new run (play again): start fresh.
            fighter = player;
            readyAt = 0;
            hesitatingOn = null;
        }
        // The stone bar waits for a choice: a person would read it a moment and play on without one.
        if (SurvivalManager.instance is { buffBar.isOpen: true } run && !SceneLoader.IsCovering && Time.UnscaledTime > run.BarOpenedAt + 1.5f)
            run.SkipStones();
        if (player.state == CharacterController.States.Dead)
        {
            if (restartAfterGameOver && SurvivalManager.instance?.gameOverPopUp is { isOpen: true } && Time.UnscaledTime > readyAt + 2.5f)
            {
                readyAt = float.MaxValue;
                SurvivalManager.instance.SurvivalClicked();
            }
            else if (readyAt == float.MaxValue)
            {
                return;
            }
            else if (!(SurvivalManager.instance?.gameOverPopUp?.isOpen ?? false))
            {
                readyAt = Time.UnscaledTime;
            }
            return;
        }
        if (Time.UnscaledTime < readyAt)
            return;

        // The tutorial holds time and shows which half to press.
        if (Time.TimeScale == 0)
        {
            if (npcs.tapRight is { ActiveSelf: true })
                Tap(1, 0.35f);
            else if (npcs.tapLeft is { ActiveSelf: true })
                Tap(-1, 0.35f);
            return;
        }
        if (player.state != CharacterController.States.Idle || player.moveQueue.Count > 0 || player.blockState)
            return;

        Npc? best = null;
        float bestDistance = float.MaxValue;
        foreach (int side in new[] { -1, 1 })
        {
            var npc = npcs.GetFrontNpc(side);
            if (npc == null)
                continue;
            float d = MathF.Abs(npc.X - player.X);
            if (npc.IsTriggered())
            {
                // A blocking brute takes a second strike; a blinker is struck where it now stands.
                Tap(npc.X >= player.X ? 1 : -1, reaction);
                return;
            }
            if ((d <= player.baseRange + player.baseReach || npc.marked) && d < bestDistance)
            {
                best = npc;
                bestDistance = d;
            }
        }
        if (best == null)
            return;
        if (best != hesitatingOn && random.NextDouble() < hesitation)
        {
            hesitatingOn = best;
            readyAt = Time.UnscaledTime + 1.5f;
            return;
        }
        Tap(best.X >= player.X ? 1 : -1, reaction);
    }

    private void Tap(int side, float nextDelay)
    {
        var at = new Vector2(side > 0 ? Screen.Width * 0.75f : Screen.Width * 0.25f, Screen.Height * 0.4f);
        GameObject.World.Input.AddTouch(new Touch(finger++, TouchPhase.Began, at, BypassesUi: true));
        taps++;
        readyAt = Time.UnscaledTime + nextDelay;
    }
}
