using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

using Time = Lanebrawl.Platform.Scene.Time;

/// <summary>What one particle looks like.</summary>
public enum ParticleShape
{
    cube,
    sphere,

    /// <summary>A flat soft dot that always faces the camera.</summary>
    quad,
}

/// <summary>Which way new particles leave the emitter.</summary>
public enum ParticleEmitShape
{
    /// <summary>Within <see cref="ParticleSystem.coneAngle"/> of the object's forward.</summary>
    cone,

    /// <summary>Any direction.</summary>
    sphere,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the object moves on (trails, debris).</summary>
    world,

    /// <summary>Particles ride along with the object (an aura around a fighter).</summary>
    local,
}

/// <summary>A number of particles emitted at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
}

/// <summary>
/// Emits, moves and draws small particles: bursts and a steady rate over a cycle of
/// <see cref="duration"/> seconds, each particle living its lifetime under gravity and drag, its
/// colour and size blending towards their end values. The pool is fixed at <see cref="maxParticles"/>,
/// so playing allocates nothing; particles beyond it are not emitted. Steps on scaled time (still at
/// time scale 0) unless <see cref="useUnscaledTime"/> is set. Drawn in batches of many particles, never one draw each.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The most any system holds: one batch of the roundest shape still fits a 16-bit index buffer.</summary>
    public const int MaxCapacity = 1000;

    private static int _nextId;

    private Particle[] _pool = [];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private uint _random;

    // ---- Emission ----
    public int maxParticles = 100;

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime;
    /// <summary>Each at its time into the cycle, from 0 up to but not including <see cref="duration"/>.</summary>
    public ParticleBurst[] bursts = [];

    // ---- Each particle at its start: [least, most], picked at random ----
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(2f, 4f);
    public Vector2 startSize = new(0.1f, 0.2f);

    /// <summary>Each particle starts at a random blend between this and <see cref="startColorB"/>.</summary>
    public Color startColor = Color.White;
    public Color startColorB = Color.White;

    /// <summary>Largest turn speed of a cube, degrees per second, about an axis of its own.</summary>
    public float spinSpeed;

    // ---- Where and which way they leave ----
    public ParticleEmitShape emitShape = ParticleEmitShape.cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float radius;

    // ---- Over their life ----
    /// <summary>Acceleration in world units per second squared (world axes).</summary>
    public Vector3 gravity;

    /// <summary>Share of the speed lost per second (air resistance).</summary>
    public float drag;

    /// <summary>Multiplies the start colour at the end of life, blended from white: "#FFFFFF00" fades out.</summary>
    public Color endColor = Color.White;

    /// <summary>Multiplies the start size at the end of life, blended from 1.</summary>
    public float endSize = 1f;

    // ---- Looks and clock ----
    public ParticleShape particleShape = ParticleShape.cube;
    public bool unlit;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.world;

    /// <summary>Steps on real time, through slow motion and pauses.</summary>
    public bool useUnscaledTime;

    public ParticleSystem()
    {
        Id = Interlocked.Increment(ref _nextId);
        _random = (uint)Id * 2654435761u | 1u;
    }

    internal int Id { get; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>; a system that does not loop plays until its cycle has ended and its last particle died.</summary>
    public bool isPlaying => _playing;

    public int particleCount => _count;

    private int Capacity => Math.Clamp(maxParticles, 0, MaxCapacity);

    /// <summary>Starts a cycle; a system still emitting goes on with its own (call <see cref="Stop"/> first to start over).</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (count <= 0) return;
        var frame = SpaceFrame();
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(frame);
    }

    protected internal override void Awake() => EnsurePool();

    protected internal override void OnEnable()
    {
        gameObject.world.Rendering.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        gameObject.world.Rendering.Remove(this);
        Stop();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Ages, moves and emits by one step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        var frame = SpaceFrame();
        Age(dt, frame);
        if (_emitting) EmitOverCycle(dt, frame);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt, in SpaceFrameData frame)
    {
        var g = frame.Gravity * dt;
        float keep = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var p = _pool;
        for (int i = 0; i < _count;)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                // Order does not matter: the last one takes the dead one's place.
                q = p[--_count];
                continue;
            }
            q.Velocity = (q.Velocity + g) * keep;
            q.Position += q.Velocity * dt;
            if (q.Spin != 0f) q.Rotation = Quaternion.Normalize(q.Rotation * Quaternion.CreateFromAxisAngle(q.SpinAxis, q.Spin * dt));
            i++;
        }
    }

    private void EmitOverCycle(float dt, in SpaceFrameData frame)
    {
        float cycle = MathF.Max(duration, 0.01f);
        float from = _cycleTime, to = from + dt;
        EmitBursts(from, MathF.Min(to, cycle), frame);
        _rateCarry += MathF.Max(rateOverTime, 0f) * dt;
        int byRate = (int)_rateCarry;
        _rateCarry -= byRate;
        for (int i = 0; i < byRate && _count < _pool.Length; i++) Spawn(frame);
        if (to < cycle)
        {
            _cycleTime = to;
            return;
        }
        if (!loop)
        {
            _emitting = false;
            _cycleTime = cycle;
            return;
        }
        // A new cycle starts inside this step: its early bursts are due too.
        _cycleTime = MathF.Min(to - cycle, cycle);
        EmitBursts(0f, _cycleTime, frame);
    }

    // Bursts due in [from, to) of the cycle: one at 0 comes with the first step after Play.
    private void EmitBursts(float from, float to, in SpaceFrameData frame)
    {
        foreach (var b in bursts)
        {
            if (b.time < from || b.time >= to) continue;
            for (int i = 0; i < b.count && _count < _pool.Length; i++) Spawn(frame);
        }
    }

    private void Spawn(in SpaceFrameData frame)
    {
        ref var q = ref _pool[_count++];
        var dir = emitShape == ParticleEmitShape.sphere ? RandomOnSphere() : RandomInCone(coneAngle * Rotations.Deg2Rad);
        var offset = radius > 0f ? RandomOnSphere() * (radius * MathF.Cbrt(Next01())) : Vector3.Zero;
        if (emitShape == ParticleEmitShape.cone && radius > 0f) offset.Z = 0f; // a disc across the cone's mouth
        float speed = Between(startSpeed);
        q.Position = Vector3.Transform(offset, frame.EmitRotation) + frame.EmitOrigin;
        q.Velocity = Vector3.Transform(dir, frame.EmitRotation) * speed;
        q.Age = 0f;
        q.Lifetime = MathF.Max(Between(startLifetime), 1e-3f);
        q.Size = MathF.Max(Between(startSize), 0f);
        q.Color = Color.Lerp(startColor, startColorB, Next01());
        q.Rotation = particleShape == ParticleShape.cube ? RandomRotation() : Quaternion.Identity;
        q.SpinAxis = RandomOnSphere();
        q.Spin = spinSpeed * Rotations.Deg2Rad * (Next01() * 2f - 1f);
    }

    /// <summary>Writes this frame's particles, in world space, for the renderer.</summary>
    internal void Collect(RenderList list)
    {
        if (_count == 0) return;
        ref var d = ref list.AddParticles(_count, out var outp);
        d.Id = Id;
        d.Shape = particleShape;
        d.Unlit = unlit;
        d.Capacity = _pool.Length;
        bool local = simulationSpace == ParticleSimulationSpace.local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rot = local ? transform.rotation : Quaternion.Identity;
        float scale = local ? UniformScale(transform.lossyScale) : 1f;
        var p = _pool;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var q = ref p[i];
            float t = q.Age / q.Lifetime;
            ref var o = ref outp[i];
            o.Position = local ? Vector3.Transform(q.Position, m) : q.Position;
            o.Rotation = local ? rot * q.Rotation : q.Rotation;
            o.Size = q.Size * scale * (1f + (endSize - 1f) * t);
            var tint = Color.Lerp(Color.White, endColor, t);
            o.Color = new Color(q.Color.r * tint.r, q.Color.g * tint.g, q.Color.b * tint.b, q.Color.a * tint.a);
        }
    }

    private void EnsurePool()
    {
        int cap = Capacity;
        if (_pool.Length == cap) return;
        var grown = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_pool, grown, _count);
        _pool = grown;
    }

    private static float UniformScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;

    private readonly struct SpaceFrameData(Vector3 emitOrigin, Quaternion emitRotation, Vector3 gravity)
    {
        public readonly Vector3 EmitOrigin = emitOrigin;
        public readonly Quaternion EmitRotation = emitRotation;
        public readonly Vector3 Gravity = gravity;
    }

    // Where new particles start, and gravity, in the space they live in.
    private SpaceFrameData SpaceFrame()
    {
        if (simulationSpace == ParticleSimulationSpace.local)
        {
            var inv = Quaternion.Inverse(transform.rotation);
            return new SpaceFrameData(Vector3.Zero, Quaternion.Identity, Vector3.Transform(gravity, inv));
        }
        return new SpaceFrameData(transform.position, transform.rotation, gravity);
    }

    // ---- Random numbers: a small generator per system, seeded by its creation order ----

    private float Next01()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next01();

    private Vector3 RandomOnSphere()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // Uniform over the spherical cap around +Z.
    private Vector3 RandomInCone(float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, MathF.PI));
        float z = 1f - Next01() * (1f - cosMax);
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Quaternion RandomRotation()
    {
        float u1 = Next01(), u2 = Next01() * MathF.Tau, u3 = Next01() * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public Quaternion Rotation;
        public Vector3 SpinAxis;
        public float Spin;
    }
}
