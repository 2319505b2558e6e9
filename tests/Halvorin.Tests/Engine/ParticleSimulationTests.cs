using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Rendering;

namespace Halvorin.Tests.Engine;

public class ParticleSimulationTests
{
    /// <summary>
    /// A step ages every particle, drops the ones whose life ran out and moves the rest, who keep their order (the
    /// order they are drawn in): each survivor's numbers are its own arithmetic, bit for bit.
    /// </summary>
    [Fact]
    public void AStepDropsTheExpiredAndMovesTheRestInTheirOrder()
    {
        _ = new GameWorld();
        var effect = new GameObject("Sparks").AddComponent<ParticleEffect>();
        effect.PlayOnEnable = false;
        effect.Lifetime = new Vector2(0.05f, 0.4f);
        effect.Gravity = new Vector2(0.5f, -9.8f);
        effect.Drag = 0.3f;
        effect.AngularVelocity = new Vector2(-90, 90);
        effect.Emit(60);
        for (int step = 0; step < 20; step++)
        {
            const float dt = 1 / 30f;
            var expected = new List<Particle>();
            foreach (var before in effect.Particles)
            {
                var p = before;
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                    continue;
                p.Velocity += effect.Gravity * dt;
                p.Velocity *= MathF.Max(0, 1 - effect.Drag * dt);
                p.Position += p.Velocity * dt;
                p.Rotation += p.AngularVelocity * dt;
                expected.Add(p);
            }
            effect.Simulate(dt);
            Assert.Equal(expected, effect.Particles);
            if (step == 3)
                effect.Emit(20);
        }
        Assert.Equal(0, effect.ParticleCount);
    }
}
