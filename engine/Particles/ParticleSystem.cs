using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Engine.Particles;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>Size at birth; <see cref="ParticleSystem.SizeOverLifetime"/> scales it as the particle ages.</summary>
    public float Size;
    public Rgba StartColor;

    /// <summary>Turn about the view axis, in radians.</summary>
    public float Rotation;

    /// <summary>Radians per second.</summary>
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime > 0 ? 1f - (RemainingLifetime / StartLifetime) : 1f;
}

/// <summary>A value picked uniformly between two limits each time a particle is born.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    internal float Pick(IRandomSource r) => Min == Max ? Min : r.RangeInclusive(Min, Max);
}

/// <summary>A burst of particles at a time into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>Where particles are born and which way they first move.</summary>
public enum EmitShape
{
    /// <summary>At the centre, in a random direction in the plane.</summary>
    Point,

    /// <summary>Inside a disc of radius <see cref="ParticleSystem.ShapeSize"/>.X, outwards.</summary>
    Circle,

    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeSize"/>, upwards.</summary>
    Box,

    /// <summary>From a disc of radius ShapeSize.X across +y, within <see cref="ParticleSystem.ShapeAngle"/> of +y.</summary>
    Cone,

    /// <summary>On a circle's edge (radius ShapeSize.X) along <see cref="ParticleSystem.ShapeArc"/> degrees from +x, outwards.</summary>
    Arc,
}

/// <summary>Where live particles are kept: moving with the emitter, or left where they were born.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A value over a particle's life (time 0..1) between keys, linear; before the first and after the last key it holds.</summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] _keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key");
        }
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public float Evaluate(float t)
    {
        if (!(t > _keys[0].Time))
        {
            return _keys[0].Value;
        }
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, v0) = _keys[i - 1];
                var (t1, v1) = _keys[i];
                return t1 > t0 ? v0 + ((v1 - v0) * (t - t0) / (t1 - t0)) : v1;
            }
        }
        return _keys[^1].Value;
    }
}

/// <summary>Colour keys over a particle's life (time 0..1), blended linearly.</summary>
public sealed class Gradient
{
    private readonly (float Time, Rgba Color)[] _keys;

    public Gradient(params (float Time, Rgba Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key");
        }
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public Rgba Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Rgba.FromVector(Vector4.Lerp(c0.ToVector(), c1.ToVector(), f));
            }
        }
        return _keys[^1].Color;
    }
}

/// <summary>
/// A CPU particle system: start lifetime, speed, size, rotation and colour; emission rate and bursts; a point,
/// circle, box, cone or arc shape; velocity over lifetime with a speed multiplier, gravity; colour, size and spin
/// over lifetime; texture-sheet frames. Particles live in a fixed pool (no allocation per particle); child systems
/// follow play, stop and simulate when asked. Positions are in the system's object space, or in world space with
/// <see cref="SimulationSpace.World"/>, where particles stay where they were born while the emitter moves on.
/// </summary>
public sealed class ParticleSystem : Renderable
{
    private Particle[] _particles = new Particle[1000];
    private int _count;
    private double _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _paused;
    private readonly SeededRandom _random = new(1);

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 1f;

    public FloatRange StartSize { get; set; } = 1f;

    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool PlayOnStart { get; set; } = true;

    /// <summary>The pool size; emission stops at this many live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 1_000_000);
            if (n != _particles.Length)
            {
                Array.Resize(ref _particles, n);
                _count = Math.Min(_count, n);
            }
        }
    }

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<Burst> Bursts { get; } = [];

    public EmitShape Shape { get; set; } = EmitShape.Point;

    /// <summary>Circle radius (x) or box size; multiplied by <see cref="ShapeScale"/>.</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One;

    public Vector3 ShapeScale { get; set; } = Vector3.One;

    /// <summary>Added to every particle's velocity while it lives.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    public float SpeedMultiplier { get; set; } = 1f;

    public Gradient? ColorOverLifetime { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>
    /// Local: particles move with the object. World: born at the object's world place (velocities turned by its
    /// rotation and scale) and then left alone. Changing it clears the live particles, whose places would mean another space.
    /// </summary>
    public SimulationSpace SimulationSpace
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                _count = 0;
            }
        }
    }

    /// <summary>Acceleration in units per second², in the simulation space (−y falls).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Size factor over each particle's life; null keeps the start size.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Rotation at birth, in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second, picked at birth.</summary>
    public FloatRange RotationOverLifetime { get; set; } = 0f;

    /// <summary>Half the opening of the cone shape, in degrees (0 … 90).</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>How much of the circle the arc shape covers, in degrees from +x, counter-clockwise.</summary>
    public float ShapeArc { get; set; } = 360f;

    /// <summary>Texture-sheet tiles (columns, rows); frames run over each particle's life, left to right, top row first.</summary>
    public (int Columns, int Rows) SheetTiles { get; set; } = (1, 1);

    /// <summary>The seed used on restart; a fixed seed makes runs repeatable.</summary>
    public uint Seed { get; set; } = 1;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsStopped => !_playing;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>
    /// Seconds into the current cycle. Setting it moves the cycle's clock (clamped to 0 … <see cref="Duration"/>)
    /// without simulating; bursts before the new time are treated as done.
    /// </summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, Math.Max(0f, Duration)) : 0f;
            _time = t;
            _nextBurst = 0;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time < t)
            {
                _nextBurst++;
            }
        }
    }

    protected override void OnStart()
    {
        if (PlayOnStart && !_playing)
        {
            Play(withChildren: false);
        }
    }

    protected override void OnUpdate()
    {
        if (IsPlaying || (_count > 0 && !_paused))
        {
            Step(Runtime.Time.Delta);
        }
    }

    public void Play(bool withChildren = true)
    {
        if (!_playing)
        {
            Restart();
        }
        _playing = true;
        _paused = false;
        ForChildren(withChildren, static s => s.Play(false));
    }

    /// <summary>Stops emitting; live particles play out (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _paused = false;
        if (clear)
        {
            _count = 0;
        }
        ForChildren(withChildren, clear ? static s => s.Stop(false, true) : static s => s.Stop(false, false));
    }

    public void Pause(bool withChildren = true)
    {
        _paused = true;
        ForChildren(withChildren, static s => s.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        ForChildren(withChildren, static s => s.Clear(false));
    }

    /// <summary>The most steps one <see cref="Simulate"/> runs: ten minutes.</summary>
    public const int MaxSimulateSteps = 60 * 600;

    /// <summary>
    /// Advances the system by <paramref name="t"/> seconds at once (in 1/60 s steps, at most ten minutes), optionally
    /// from the start; afterwards the system is paused, the way a preview is shown.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            Restart();
        }
        _playing = true;
        _paused = false;
        const float StepLength = 1f / 60f;
        float left = MathF.Max(0, t);
        // Capped: an infinite or huge time (where a float no longer drops by one step) would never end.
        for (int steps = 0; left > 1e-6f && steps < MaxSimulateSteps; steps++)
        {
            float dt = MathF.Min(StepLength, left);
            Step(dt);
            left -= dt;
        }
        _paused = true;
        if (withChildren)
        {
            for (int i = 0; i < Object.ChildCount; i++)
            {
                Object.GetChild(i).Get<ParticleSystem>()?.Simulate(t, true, restart);
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (as far as the pool allows).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles; those with no lifetime left are dropped.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        _count = 0;
        foreach (var p in particles)
        {
            if (_count < _particles.Length && p.RemainingLifetime > 0)
            {
                _particles[_count++] = p;
            }
        }
    }

    private void Restart()
    {
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        _count = 0;
        _random.Reseed(Seed);
    }

    private void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        // Age and move first, so a particle born this step starts where it was emitted.
        Vector3 accel = VelocityOverLifetime;
        Vector3 gravity = Gravity * dt;
        float mult = SpeedMultiplier;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += (p.Velocity + accel) * mult * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        if (!_playing || _paused)
        {
            return;
        }
        double before = _time;
        _time += dt;
        EmitBursts(before, _time);
        _emitCarry += RateOverTime * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        if (_time >= Duration)
        {
            if (Looping && Duration > 0)
            {
                _time -= Duration;
                _nextBurst = 0;
                EmitBursts(-1e-9, _time);
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void EmitBursts(double from, double to)
    {
        while (_nextBurst < Bursts.Count)
        {
            var b = Bursts[_nextBurst];
            if (b.Time > to)
            {
                break;
            }
            if (b.Time > from || (from <= 0 && b.Time <= 0))
            {
                Emit(b.Count);
            }
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        Vector3 pos = Vector3.Zero, dir = Vector3.UnitY;
        Vector3 size = ShapeSize * ShapeScale;
        switch (Shape)
        {
            case EmitShape.Circle:
                float a = _random.NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(_random.NextFloat()) * size.X;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * r;
                break;
            case EmitShape.Box:
                pos = new Vector3((_random.NextFloat() - 0.5f) * size.X, (_random.NextFloat() - 0.5f) * size.Y, (_random.NextFloat() - 0.5f) * size.Z);
                dir = Vector3.UnitY;
                break;
            case EmitShape.Cone:
                float half = Math.Clamp(ShapeAngle, 0f, 90f) * (MathF.PI / 180f);
                float across = (_random.NextFloat() * 2f) - 1f;
                pos = new Vector3(across * size.X, 0, 0);
                // Directions fan out with the place across the base, as through a nozzle.
                float tilt = across * half;
                dir = new Vector3(MathF.Sin(tilt), MathF.Cos(tilt), 0);
                break;
            case EmitShape.Arc:
                float arc = Math.Clamp(ShapeArc, 0f, 360f) * (MathF.PI / 180f);
                float at = _random.NextFloat() * arc;
                dir = new Vector3(MathF.Cos(at), MathF.Sin(at), 0);
                pos = dir * size.X;
                break;
            default:
                float b = _random.NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Cos(b), MathF.Sin(b), 0);
                break;
        }
        float life = MathF.Max(1e-3f, StartLifetime.Pick(_random));
        Vector3 velocity = dir * StartSpeed.Pick(_random);
        if (SimulationSpace == SimulationSpace.World)
        {
            var world = Object.WorldMatrix;
            pos = Vector3.Transform(pos, world);
            velocity = Vector3.TransformNormal(velocity, world);
        }
        const float ToRadians = MathF.PI / 180f;
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            RemainingLifetime = life,
            StartLifetime = life,
            Size = StartSize.Pick(_random),
            StartColor = StartColor,
            Rotation = StartRotation.Pick(_random) * ToRadians,
            AngularVelocity = RotationOverLifetime.Pick(_random) * ToRadians,
        };
    }

    private void ForChildren(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren)
        {
            return;
        }
        for (int i = 0; i < Object.ChildCount; i++)
        {
            var child = Object.GetChild(i).Get<ParticleSystem>();
            if (child != null)
            {
                act(child);
                child.ForChildren(true, act);
            }
        }
    }

    protected override void Draw(DrawContext context)
    {
        if (_count == 0)
        {
            return;
        }
        Matrix4x4 toClip = SimulationSpace == SimulationSpace.World ? Matrix4x4.Identity : Object.WorldMatrix;
        var sizeCurve = SizeOverLifetime;
        var (cols, rows) = SheetTiles;
        cols = Math.Max(1, cols);
        rows = Math.Max(1, rows);
        int frames = cols * rows;
        var gradient = ColorOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float age = p.Age01;
            Rgba c = gradient != null ? p.StartColor.Multiply(gradient.Evaluate(age)) : p.StartColor;
            int frame = Math.Min(frames - 1, (int)(age * frames));
            int col = frame % cols, row = frame / cols;
            // Rows count from the top of the sheet; textures from the bottom.
            var uvMin = new Vector2(col / (float)cols, (rows - 1 - row) / (float)rows);
            var uvMax = uvMin + new Vector2(1f / cols, 1f / rows);
            float h = p.Size * 0.5f * (sizeCurve?.Evaluate(age) ?? 1f);
            var q = p.Position;
            if (p.Rotation == 0)
            {
                context.Quad(Texture, Material, toClip,
                    q + new Vector3(-h, -h, 0), q + new Vector3(h, -h, 0), q + new Vector3(h, h, 0), q + new Vector3(-h, h, 0),
                    uvMin, uvMax, c);
                continue;
            }
            var (sin, cos) = MathF.SinCos(p.Rotation);
            // The corner (h, h) and its quarter-turn (−h, h), turned by the particle's rotation.
            var a = new Vector3((cos - sin) * h, (sin + cos) * h, 0);
            var b = new Vector3((-cos - sin) * h, (-sin + cos) * h, 0);
            context.Quad(Texture, Material, toClip, q - a, q - b, q + a, q + b, uvMin, uvMax, c);
        }
    }
}
