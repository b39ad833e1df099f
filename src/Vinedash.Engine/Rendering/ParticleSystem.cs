namespace Vinedash.Engine;

/// <summary>One live particle: where it is, how it moves, how old it is and how it looks now.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Colour at its current age (start colour blended towards the end colour over its life).</summary>
    public Color Color;
    /// <summary>Size in world units at its current age.</summary>
    public float Size;
    /// <summary>Rotation in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Age as a fraction of the lifetime (0 born, 1 dying).</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
    public float Time { get; }
    public int Count { get; }
}

/// <summary>
/// Emits and simulates sprite particles in world space: a steady emission rate and bursts over a cycle of
/// <see cref="Duration"/> seconds (repeated while <see cref="Loop"/>), a lifetime, a speed range in a cone around
/// <see cref="Angle"/>, gravity, colour and size over life. The engine simulates every particle system once per frame in
/// step 4 of the frame (after the animators), on game time unless <see cref="UseUnscaledTime"/>; random draws come
/// from the system's own generator seeded by <see cref="RandomSeed"/> (taken from the host's seeded random when 0), so runs
/// repeat. The backend only draws: <see cref="EngineHost.Particles"/> lists the systems; each live particle is
/// <see cref="Sprite"/> at its position, size, rotation and colour, in <see cref="SortingOrder"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private System.Random _rng;
    private float _cycleTime;
    private float _emitDebt;
    private bool _freshCycle;
    private bool _stopping;

    public Sprite Sprite { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Lifetime range in seconds.</summary>
    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;

    /// <summary>Start speed range in units per second.</summary>
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Direction of emission in degrees (90 is up), relative to the object's rotation about Z.</summary>
    public float Angle { get; set; } = 90f;
    /// <summary>Width of the emission cone in degrees (360 for every direction).</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Particles start at random points of a circle of this radius around the object.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Acceleration in units per second squared (for example (0, -9.8)).</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of a particle's life; alpha 0 fades particles out.</summary>
    public Color EndColor { get; set; } = Color.White;
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; } = 1f;
    /// <summary>Angular velocity range in degrees per second.</summary>
    public float MinAngularVelocity { get; set; }
    public float MaxAngularVelocity { get; set; }

    /// <summary>At most this many particles live at once; further emissions are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the system's random draws; 0 takes one from the host's seeded random on first use.</summary>
    public int RandomSeed { get; set; }

    /// <summary>True while emitting (from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts (or restarts) an emission cycle; live particles stay.</summary>
    public void Play()
    {
        IsPlaying = true;
        _stopping = false;
        _cycleTime = 0;
        _emitDebt = 0;
        _freshCycle = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _stopping = true;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.NormalizedAge;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            p.Size = Mathf.Lerp(StartSize, EndSize, t);
        }
        if (!IsPlaying) return;
        float before = _cycleTime;
        _cycleTime += dt;
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n; i++) Spawn();
        EmitBursts(before, Math.Min(_cycleTime, Duration), _freshCycle);
        _freshCycle = false;
        if (_cycleTime >= Duration && Duration > 0)
        {
            if (Loop)
            {
                _cycleTime = Math.Min(_cycleTime - Duration, Duration);
                EmitBursts(0, _cycleTime, fresh: true);
            }
            else IsPlaying = false;
        }
    }

    /// <summary>Emits the bursts due in (from, to], or [from, to] at the start of a cycle.</summary>
    private void EmitBursts(float from, float to, bool fresh)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if ((fresh ? b.Time >= from : b.Time > from) && b.Time <= to) Emit(b.Count);
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var rng = _rng ??= new System.Random(RandomSeed != 0 ? RandomSeed : (EngineHost.Current?.Random.Next() ?? 1));
        var pos = (Vector2)Transform.Position;
        if (EmitterRadius > 0)
        {
            double a = rng.NextDouble() * Math.PI * 2, r = EmitterRadius * Math.Sqrt(rng.NextDouble());
            pos += new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
        float deg = Angle + Transform.EulerAngles.Z + (float)(rng.NextDouble() - 0.5) * Spread;
        float rad = deg * MathF.PI / 180f;
        float speed = MinSpeed + (float)rng.NextDouble() * (MaxSpeed - MinSpeed);
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = new Vector2(MathF.Cos(rad) * speed, MathF.Sin(rad) * speed),
            Lifetime = Math.Max(1e-3f, MinLifetime + (float)rng.NextDouble() * (MaxLifetime - MinLifetime)),
            Color = StartColor,
            Size = StartSize,
            AngularVelocity = MinAngularVelocity + (float)rng.NextDouble() * (MaxAngularVelocity - MinAngularVelocity),
        };
    }

    internal void FrameStep() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal override void OnEnabledInternal()
    {
        GameObject.World.Host.Particles.Add(this);
        if (PlayOnAwake && !IsPlaying && !_stopping) Play();
    }

    internal override void OnDisabledInternal()
    {
        GameObject.World.Host.Particles.Remove(this);
        IsPlaying = false;
        _count = 0;
    }
}

/// <summary>The enabled particle systems of a host: the backend draws their particles.</summary>
public sealed class ParticleRegistry
{
    private readonly ComponentSet<ParticleSystem> _items = new(16);

    public IReadOnlyList<ParticleSystem> Systems => _items.Items;

    internal void Add(ParticleSystem s) => _items.Add(s);
    internal void Remove(ParticleSystem s) => _items.Remove(s);

    internal void StepAll()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            try { _items[i].FrameStep(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
