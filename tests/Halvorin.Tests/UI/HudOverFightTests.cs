/*
 * Steps a bare GameWorld frame by frame to check what happens around a fight: touches shared
 * between HUD and fighter, particle bursts and camera shake. New objects join the world made just
 * before them, so each test creates its GameWorld first. Time passes only through world.Step, here
 * a sixtieth of a second per call, which makes the ages and distances below predictable.
 */
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;
using Halvorin.Engine.UI;
using Halvorin.Game.Combat;

namespace Halvorin.Tests.UI;

public class HudOverFightTests
{
    /// <summary>
    /// Records the side of each input it is sent. ObserverCenter finds the method by the name given
    /// at registration, so OnInputReceived and that string must stay the same.
    /// </summary>
    private sealed class Taps : Component
    {
        public readonly List<int> Sides = new();
        public void OnInputReceived(int side) => Sides.Add(side);
    }

    [Fact]
    public void PressingAHudButtonDoesNotMakeTheFighterAttack()
    {
        var world = new GameWorld();
        new GameObject("Input").AddComponent<InputManager>();
        var fighter = new GameObject("fighter").AddComponent<Taps>();
        ObserverCenter.GetInstance().AddObserver("OnInput", "OnInputReceived", fighter.GameObject);
        int clicks = 0;
        var hud = UiFactory.Canvas("Hud");
        UiFactory.Button("Ability", hud, "", new Vector2(0, 0), new Vector2(20, 20), new Vector2(120, 120), () => clicks++);

        // Finger 0 goes down and up at (60, 60), on the button, which gives the one click; finger
        // 1 then lands at (300, 300), clear of it, and reaches the fighter as side -1.
        world.Input.AddTouch(new Touch(0, TouchPhase.Began, new Vector2(60, 60)));
        world.Step(1 / 60f);
        world.Input.AddTouch(new Touch(0, TouchPhase.Ended, new Vector2(60, 60)));
        world.Step(1 / 60f);
        world.Input.AddTouch(new Touch(1, TouchPhase.Began, new Vector2(300, 300)));
        world.Step(1 / 60f);

        Assert.Equal(1, clicks);
        Assert.Equal([-1], fighter.Sides); // only the tap beside the button
    }

    [Fact]
    public void ParticlesBurstFallAndExpireInHeadlessFrames()
    {
        var world = new GameWorld();
        var fx = new GameObject("Blood").AddComponent<ParticleEffect>();
        fx.Transform.LocalPosition = new Vector2(100, 0);
        // With no steady rate and no looping, the burst of 25 at time 0 is the sole source of
        // particles, so the count after one frame is exact.
        fx.RateOverTime = 0;
        fx.Loop = false;
        fx.Duration = 0.2f;
        fx.Bursts.Add(new ParticleBurst(0, 25));
        fx.Lifetime = new Vector2(0.5f, 0.5f);
        fx.Speed = new Vector2(0, 0);
        fx.Gravity = new Vector2(0, -1000);
        world.Step(1 / 60f);
        Assert.Equal(25, fx.ParticleCount);
        Assert.All(fx.Particles, p => Assert.Equal(100, p.Position.X, 3));
        // Twenty more frames are a third of a second of falling from rest: half of 1000 times
        // 0.333 squared is about 55 units, past the -50 checked, and still within the 0.5 s
        // lifetime.
        for (int i = 0; i < 20; i++)
            world.Step(1 / 60f);
        Assert.All(fx.Particles, p => Assert.True(p.Position.Y < -50));
        // About 0.68 s have now passed, beyond both the 0.2 s duration and the 0.5 s lifetime, so
        // the effect has nothing left to show or emit.
        for (int i = 0; i < 20; i++)
            world.Step(1 / 60f);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void ShakeMovesTheViewAndSettlesInRealTimeEvenWhenTheGameIsHeld()
    {
        var world = new GameWorld();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
        // A time scale of 0 holds game time, so the shake can only move and settle if it runs on
        // real time. The scale is static and is put back to 1 before the last asserts.
        Time.TimeScale = 0;
        cam.Shake(0);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.NotEqual(Vector2.Zero, cam.ShakeOffset);
        for (int i = 0; i < 30; i++)
            world.Step(1 / 60f);
        Time.TimeScale = 1;
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        // With the offset back at zero, the world origin maps to the exact middle of a 1280×720
        // screen.
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(Vector2.Zero));
    }
}
