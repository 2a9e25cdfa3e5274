using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Rendering;

/// <summary>
/// Emits, moves and ages particles: bursts and a steady rate, lifetime and speed ranges, size and colour over life,
/// gravity. Simulated in the engine with its own seeded generator, so effects are deterministic and run headless.
/// </summary>
/// <remarks>
/// The particle pool is made once (<see cref="MaxParticles"/>); emitting, simulating and dying allocate nothing.
/// When the pool is full further particles are skipped.
/// </remarks>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] pool = new Particle[128];
    private int count;
    private GameRandom random = new(0x5EED);
    private float cycleTime;
    private float rateCarry;
    private int nextBurst;
    private bool playing;
    private RenderRegistration registration;
    private static int seedCounter;

    public ParticleEmitter()
    {
        Seed = Interlocked.Increment(ref seedCounter);
    }

    /// <summary>Seconds per cycle; a looping emitter starts a new cycle after it, a one-shot stops emitting.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing each time the object is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second during a cycle.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Bursts within each cycle, in any order.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second², e.g. (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Sprite for each particle; null draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of covering (sparks, fire).</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the emitter's own generator; reseeded at every <see cref="Play"/>.</summary>
    public int Seed { get; set; }

    /// <summary>The size of the particle pool; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value != pool.Length)
            {
                pool = new Particle[value];
                count = 0;
            }
        }
    }

    /// <summary>Emitting (within a cycle, or looping).</summary>
    public bool IsPlaying => playing;

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsRunning => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Size of a particle at its age, between <see cref="StartSize"/> and <see cref="EndSize"/>.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.NormalizedAge;

    /// <summary>Colour of a particle at its age, between <see cref="StartColor"/> and <see cref="EndColor"/>.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire on the next step).</summary>
    public void Play()
    {
        random.Reseed(Seed);
        playing = true;
        cycleTime = 0f;
        rateCarry = 0f;
        nextBurst = 0;
        SortBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            count = 0;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="particles"/> at once, playing or not.</summary>
    public void Emit(int particles)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particles);
        for (int i = 0; i < particles && count < pool.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="deltaSeconds"/>.</summary>
    public void Simulate(float deltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        if (deltaSeconds == 0f)
        {
            return;
        }
        Age(deltaSeconds);
        if (playing)
        {
            Emission(deltaSeconds);
        }
    }

    private void Age(float dt)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        Vector3 g = Gravity;
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero && IsAttachedToAny)
        {
            g = Transform.InverseTransformDirection(g);
        }
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count]; // order of particles does not matter for drawing
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emission(float dt)
    {
        float start = cycleTime;
        float end = cycleTime + dt;
        float cycleEnd = MathF.Max(Duration, 1e-4f);
        // bursts due within (start, end], or at time 0 on the first step
        while (nextBurst < Bursts.Count && Bursts[nextBurst].TimeSeconds <= MathF.Min(end, cycleEnd))
        {
            Emit(Bursts[nextBurst].Count);
            nextBurst++;
        }
        if (RateOverTime > 0f)
        {
            float active = MathF.Min(end, cycleEnd) - start;
            if (active > 0f)
            {
                rateCarry += active * RateOverTime;
                int n = (int)rateCarry;
                rateCarry -= n;
                Emit(n);
            }
        }
        cycleTime = end;
        if (cycleTime >= cycleEnd)
        {
            if (Loop)
            {
                cycleTime -= cycleEnd;
                nextBurst = 0;
            }
            else
            {
                playing = false;
            }
        }
    }

    private void Spawn()
    {
        Vector3 dir;
        Vector3 offset;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomUnitVector();
            offset = dir * ShapeRadius * random.Range(0f, 1f);
        }
        else
        {
            float spread = Math.Clamp(ConeAngle, 0f, 180f) * Euler.DEG_TO_RAD;
            // uniform over the cap: cos θ uniform between cos(spread) and 1
            float cosT = 1f - random.Range(0f, 1f) * (1f - MathF.Cos(spread));
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = random.Range(0f, 2f * MathF.PI);
            dir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
            float r = ShapeRadius * MathF.Sqrt(random.Range(0f, 1f));
            float a = random.Range(0f, 2f * MathF.PI);
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        float speed = random.Range(MathF.Min(MinSpeed, MaxSpeed), MathF.Max(MinSpeed, MaxSpeed));
        float life = random.Range(MathF.Min(MinLifetime, MaxLifetime), MathF.Max(MinLifetime, MaxLifetime));
        Vector3 position = offset;
        Vector3 velocity = dir * speed;
        if (SimulationSpace == SimulationSpace.World && IsAttachedToAny)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }
        pool[count++] = new Particle { Position = position, Velocity = velocity, Age = 0f, Lifetime = MathF.Max(life, 1e-3f) };
    }

    private Vector3 RandomUnitVector()
    {
        float z = random.Range(-1f, 1f);
        float phi = random.Range(0f, 2f * MathF.PI);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private void SortBursts()
    {
        // insertion sort: a handful of bursts, and no delegate allocation
        for (int i = 1; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            int j = i - 1;
            while (j >= 0 && Bursts[j].TimeSeconds > b.TimeSeconds)
            {
                Bursts[j + 1] = Bursts[j];
                j--;
            }
            Bursts[j + 1] = b;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (Engine.SimulatesParticles)
        {
            Simulate(Time.DeltaTime);
        }
    }

    internal override void OnAttachedToScene() => registration.Register(this);

    internal override void OnTornDown() => registration.Unregister(this);
}
