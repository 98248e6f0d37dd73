using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// A burst effect: <see cref="Play"/> emits <see cref="Count"/> particles at the object's position
/// in a cone, each with a speed in [<see cref="SpeedMin"/>, <see cref="SpeedMax"/>] and a lifetime
/// of <see cref="Lifetime"/> ± <see cref="LifetimeVariance"/>; they fall by <see cref="Gravity"/>,
/// and size and colour go from start to end values over each particle's life. Simulated here,
/// per frame, with a generator seeded by <see cref="Seed"/>, so a headless run gives the same
/// particles every time; the backend only draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    public int Count = 24;

    /// <summary>World units per second.</summary>
    public float SpeedMin = 2f;

    public float SpeedMax = 5f;

    /// <summary>Seconds.</summary>
    public float Lifetime = 0.8f;

    /// <summary>Seconds either side of <see cref="Lifetime"/>.</summary>
    public float LifetimeVariance = 0.2f;

    /// <summary>World units per second squared, pulling toward −y.</summary>
    public float Gravity = 9.8f;

    /// <summary>Fraction of speed lost per second (air drag), 0 for none.</summary>
    public float Drag = 0.5f;

    /// <summary>Direction of the cone's middle in degrees (0 = +x, 90 = up).</summary>
    public float Direction = 90f;

    /// <summary>Opening of the cone in degrees; 360 sprays all round.</summary>
    public float Spread = 360f;

    /// <summary>Degrees per second, a random amount up to this either way.</summary>
    public float MaxSpin = 360f;

    /// <summary>Each particle starts at a random angle; false: upright, as its sprite is drawn
    /// (a sign that must be read the right way up).</summary>
    public bool RandomRotation = true;

    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize = 0.35f;

    public float EndSize = 0.05f;

    /// <summary>Colour at birth; each effect may set its own (a burst the colour of what broke).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; its alpha fades the particle out.</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Drawn for each particle; null draws a disc.</summary>
    public Sprite? Sprite;

    public int SortingOrder = 10;

    public bool PlayOnAwake = true;

    /// <summary>Destroys the object once a burst has played out.</summary>
    public bool DestroyWhenDone;

    public int Seed = 1;

    private readonly List<Particle> particles = [];
    private SeededRandom? random;
    private bool played;

    public IReadOnlyList<Particle> Particles => particles;

    public bool IsPlaying => particles.Count > 0;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    /// <summary>Emits a burst of <see cref="Count"/> particles.</summary>
    [Action]
    public void Play() => Emit(Count);

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    [Action]
    public void Emit(int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "cannot emit a negative number of particles");
        random ??= new SeededRandom((ulong)(uint)Seed * 0x2545F4914F6CDD1DUL + 1UL);
        played = true;
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        for (var i = 0; i < count; i++)
        {
            var angle = (Direction + (random.NextFloat() - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = random.Range(SpeedMin, SpeedMax);
            var life = MathF.Max(0.01f, Lifetime + (random.NextFloat() * 2f - 1f) * LifetimeVariance);
            var turn = random.NextFloat() * 360f;
            var rotation = RandomRotation ? turn : 0f;
            var spin = (random.NextFloat() * 2f - 1f) * MaxSpin;
            particles.Add(new Particle(origin, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0f, life, rotation, spin));
        }
    }

    /// <summary>Removes every live particle.</summary>
    [Action]
    public void Clear() => particles.Clear();

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the engine does this once
    /// per frame with the frame's game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        var damping = MathF.Max(0f, 1f - Drag * dt);
        var write = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var q = particles[i];
            var age = q.Age + dt;
            if (age >= q.Lifetime)
                continue;
            var velocity = (q.Velocity + new Vector2(0f, -Gravity * dt)) * damping;
            particles[write++] = q with
            {
                Age = age,
                Velocity = velocity,
                Position = q.Position + velocity * dt,
                Rotation = q.Rotation + q.Spin * dt,
            };
        }
        particles.RemoveRange(write, particles.Count - write);
    }

    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Life01;

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    protected internal override void Update()
    {
        Simulate(Time.DeltaTime);
        if (DestroyWhenDone && played && particles.Count == 0)
            Engine.Destroy(GameObject);
    }
}
