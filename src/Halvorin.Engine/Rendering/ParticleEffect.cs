using System.Numerics;
using System.Runtime.InteropServices;

namespace Halvorin.Engine.Rendering;

public enum EmitterShape
{
    Point,
    Circle,
    Box,
}

public enum ParticleLook
{
    Circle,
    Square,
    /// <summary>A streak stretched along the particle's velocity (sparks, blood drops).</summary>
    Streak,
    Sprite,
}

public readonly record struct ParticleBurst(float Time, int Count);

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// A particle emitter simulated in the engine (headless runs simulate too): emission by rate and bursts, random
/// lifetime, speed, size and direction within ranges, gravity and drag, size and colour over the life.
/// Randomness is the effect's own, so effects never shift the game's seeded random sequence.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private readonly List<Particle> particles = new();
    private Random rng = new(1);
    private float emitAccumulator;
    private float playTime;
    private int nextBurst;
    private bool playPending;
    private bool playOnEnable = true;

    /// <summary>
    /// Plays each time the effect is shown again. The first showing is only honoured at the effect's first update,
    /// so an effect set up right after it was added (PlayOnEnable turned off) never fires on its creation.
    /// </summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set
        {
            playOnEnable = value;
            if (!value)
                playPending = false;
        }
    }
    public bool Loop { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1;
    public float RateOverTime { get; set; } = 10;
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 400;

    public Vector2 Lifetime { get; set; } = new(1, 1);
    public Vector2 Speed { get; set; } = new(100, 100);
    public Vector2 StartSize { get; set; } = new(8, 8);

    /// <summary>Size at the end of the life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second start colour: each particle starts at a random mix of the two.</summary>
    public Color? StartColor2 { get; set; }
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Direction of emission in degrees (90 is up) and the spread around it (360: every way).</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    public Vector2 AngularVelocity { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    public float Radius { get; set; } = 10;
    public Vector2 BoxSize { get; set; } = new(100, 100);

    /// <summary>True: live particles stay where they were emitted when the object moves.</summary>
    public bool WorldSpace { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public ParticleLook Look { get; set; } = ParticleLook.Circle;
    public Sprite? Sprite { get; set; }

    /// <summary>For streaks: the length in seconds of travel.</summary>
    public float StreakLength { get; set; } = 0.04f;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || particles.Count > 0;

    public int Seed
    {
        set => rng = new Random(value);
    }

    public void Play()
    {
        playPending = false;
        IsPlaying = true;
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        playTime = 0;
        nextBurst = 0;
        emitAccumulator = 0;
    }

    public void Stop(bool clear = false)
    {
        playPending = false;
        IsPlaying = false;
        if (clear)
            particles.Clear();
    }

    public void Clear() => particles.Clear();

    protected override void OnEnable() => playPending = PlayOnEnable;

    protected override void Update()
    {
        if (playPending)
            Play();
        // Most effects of a fight (every enemy's blood and sparks) wait with nothing to move for most frames.
        if (!IsAlive)
            return;
        // The object's own world's clock: the one the facade finds, without a thread-static lookup per effect.
        var clock = GameObject.World.Context.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.PresentationDeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0)
            return;
        // In place, the living moved up over the expired in their order (a weather effect keeps hundreds).
        var all = CollectionsMarshal.AsSpan(particles);
        int alive = 0;
        for (int i = 0; i < all.Length; i++)
        {
            ref var p = ref all[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += Gravity * dt;
            if (Drag > 0)
                p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (alive != i)
                all[alive] = p;
            alive++;
        }
        if (alive < all.Length)
            particles.RemoveRange(alive, all.Length - alive);
        if (!IsPlaying)
            return;
        playTime += dt;
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= playTime)
            Emit(Bursts[nextBurst++].Count);
        emitAccumulator += RateOverTime * dt;
        int n = (int)emitAccumulator;
        if (n > 0)
        {
            emitAccumulator -= n;
            Emit(n);
        }
        if (playTime >= Duration)
        {
            if (Loop)
            {
                playTime -= Duration;
                nextBurst = 0;
                while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= playTime)
                    Emit(Bursts[nextBurst++].Count);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (!GameObject.IsAlive)
            return;
        var m = Transform.WorldMatrix;
        float rot = Transform.Rotation;
        // Under a canvas particles live in the element's own space, whatever WorldSpace says.
        bool world = WorldSpace && GameObject.GetComponentInParent<UI.Canvas>() == null;
        for (int i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            var local = Shape switch
            {
                EmitterShape.Circle => RandomInCircle() * Radius,
                EmitterShape.Box => new Vector2(Range(-0.5f, 0.5f) * BoxSize.X, Range(-0.5f, 0.5f) * BoxSize.Y),
                _ => Vector2.Zero,
            };
            float angle = (Direction + Range(-Spread * 0.5f, Spread * 0.5f)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var velocity = dir * Range(Speed.X, Speed.Y);
            Vector2 position;
            if (world)
            {
                position = Vector2.Transform(local, m);
                velocity = Rotate(velocity, rot);
            }
            else
            {
                position = local;
            }
            var start = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, (float)rng.NextDouble()) : StartColor;
            particles.Add(new Particle
            {
                Position = position,
                Velocity = velocity,
                Lifetime = Math.Max(1e-3f, Range(Lifetime.X, Lifetime.Y)),
                Size = Range(StartSize.X, StartSize.Y),
                Rotation = Range(0, 360),
                AngularVelocity = Range(AngularVelocity.X, AngularVelocity.Y),
                StartColor = start,
            });
        }
    }

    public override void Emit(DrawList list, in DrawContext context)
    {
        if (particles.Count == 0)
            return;
        var m = WorldSpace && !context.InUi ? context.View : context.Matrix;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var tint = Color;
        foreach (var p in particles)
        {
            float life = p.Life;
            var c = Color.Lerp(p.StartColor, EndColor, life) * tint;
            c = c.WithAlpha(c.A * context.Alpha);
            if (c.A <= 0.004f)
                continue;
            float size = p.Size * (1 + (EndSizeFactor - 1) * life);
            var center = Vector2.Transform(p.Position, m);
            switch (Look)
            {
                case ParticleLook.Circle:
                    list.AddCircle(Matrix3x2.Identity, center, new Vector2(size * 0.5f * scale), c, size * scale < 12 ? 8 : 0);
                    break;
                case ParticleLook.Square:
                    var sq = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(center);
                    list.AddRect(sq, Rect.FromCenter(Vector2.Zero, new Vector2(size * scale)), c);
                    break;
                case ParticleLook.Streak:
                    var tail = Vector2.Transform(p.Position - p.Velocity * StreakLength, m);
                    Span<Vector2> seg = [tail, center];
                    list.AddPolyline(Matrix3x2.Identity, seg, size * scale * 0.3f, size * scale, c.WithAlpha(0), c);
                    break;
                case ParticleLook.Sprite when Sprite != null:
                    var sm = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(center);
                    float aspect = Sprite.Height / Math.Max(1, Sprite.Width);
                    list.AddSprite(sm, Sprite, Rect.FromCenter(Vector2.Zero, new Vector2(size, size * aspect) * scale), c, new Rect(0, 0, 1, 1));
                    break;
            }
        }
    }

    private float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    private Vector2 RandomInCircle()
    {
        float a = Range(0, MathF.Tau);
        float r = MathF.Sqrt((float)rng.NextDouble());
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
            return v;
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
