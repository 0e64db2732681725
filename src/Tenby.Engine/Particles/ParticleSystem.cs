using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// A small particle system drawn as quads: bursts or a steady rate from a circle around the object, each particle
/// with a lifetime, a velocity, gravity, and colour and size that change over its life. Particles live in canvas
/// space once emitted. Storage is fixed at <see cref="MaxParticles"/>, so running it allocates nothing.
/// </summary>
public sealed class ParticleSystem : Graphic, IQuadSource
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Start;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _rateCarry;
    private float _playTime;

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1) value = 1;
            Array.Resize(ref _particles, value);
            if (_count > value) _count = value;
        }
    }

    /// <summary>Texture of one particle; a flat square when null.</summary>
    public Texture2D? Texture { get; set; }
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 300f;
    public float SizeMin { get; set; } = 10f;
    public float SizeMax { get; set; } = 20f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;
    /// <summary>Canvas units per second squared; negative pulls down.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Velocity kept per second (1 keeps all, 0.2 slows strongly).</summary>
    public float Drag { get; set; } = 1f;
    /// <summary>Radius of the emitting circle.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Directions, in degrees from +x, between which particles leave.</summary>
    public float AngleMin { get; set; }
    public float AngleMax { get; set; } = 360f;
    public float SpinMax { get; set; }
    /// <summary>Each particle starts with a colour between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;
    /// <summary>Multiplied into the start colour over life, from 1 at birth to this at death.</summary>
    public Color EndColorFactor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds a rate emission runs after Play; 0 runs until stopped.</summary>
    public float PlayDuration { get; set; }
    /// <summary>Particles emitted at once by Play.</summary>
    public int BurstCount { get; set; }

    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;
    /// <summary>True while emitting or while particles remain.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    /// <summary>Fires the burst and starts the rate emission.</summary>
    public void Play()
    {
        World.Resume(this);
        _playTime = 0;
        _rateCarry = 0;
        IsEmitting = Rate > 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at the object's current position; beyond the capacity they are dropped.</summary>
    public void Emit(int count)
    {
        World.Resume(this);
        var origin = Transform.Position.Xy();
        var random = World.Random;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float angle = random.Range(AngleMin, AngleMax) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float speed = random.Range(SpeedMin, SpeedMax);
            float r = EmitRadius * MathF.Sqrt(random.Value);
            ref var p = ref _particles[_count++];
            p.Position = origin + dir * r;
            p.Velocity = dir * speed;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, random.Range(LifetimeMin, LifetimeMax));
            p.Size = random.Range(SizeMin, SizeMax);
            p.Rotation = random.Range(0f, 360f);
            p.Spin = random.Range(-SpinMax, SpinMax);
            p.Start = Color.Lerp(StartColorA, StartColorB, random.Value);
        }
    }

    // an idle system has nothing to advance: it leaves the update step until it plays or emits again
    protected internal override void Update()
    {
        if (IsPlaying) Simulate(World.Clock.DeltaTime);
        else World.Rest(this);
    }

    /// <summary>Advances every particle by dt seconds and emits the rate's share.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsEmitting)
        {
            _playTime += dt;
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            if (n > 0) { _rateCarry -= n; Emit(n); }
            if (PlayDuration > 0 && _playTime >= PlayDuration) IsEmitting = false;
        }
        if (_count == 0) return;
        float keep = Drag >= 1f ? 1f : MathF.Pow(MathF.Max(Drag, 0f), dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = p.Velocity * keep + Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    public void EmitQuads(List<Quad> quads)
    {
        if (_count == 0) return;
        float groupAlpha = DrawColor.A;
        var tint = Color;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = p.Size * MathUtil.Lerp(1f, EndSizeFactor, t) * 0.5f;
            var factor = Color.Lerp(Color.White, EndColorFactor, t);
            var c = p.Start * factor * tint;
            c = c.WithAlpha(c.A * groupAlpha);
            float rad = p.Rotation * MathUtil.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size;
            var ay = new Vector2(-ax.Y, ax.X);
            quads.Add(new Quad
            {
                Texture = Texture,
                P0 = p.Position - ax - ay,
                P1 = p.Position - ax + ay,
                P2 = p.Position + ax + ay,
                P3 = p.Position + ax - ay,
                Uv = new Rect(0, 0, 1, 1),
                Color = c,
            });
        }
    }

    /// <summary>Never catches the pointer.</summary>
    public override bool HitTest(Vector2 canvasPoint) => false;
}
