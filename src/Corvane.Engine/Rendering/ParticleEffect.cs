using System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A particle effect simulated by the engine in scaled game time (slow motion slows it), drawn by
/// the renderer as camera-facing squares. One cycle lasts <see cref="duration"/> seconds and emits
/// its bursts and its steady rate; a looping effect starts the next cycle, a one-shot one stops
/// emitting and its particles live out their lifetimes. Random values come from the runtime's one
/// seeded source, so a headless run is reproducible.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>Plays from the start each time the component is enabled (true by default).</summary>
    public bool playOnEnable = true;

    /// <summary>Starts a new cycle when one ends (false by default).</summary>
    public bool loop;

    /// <summary>Seconds of game time of one cycle (1 by default; at least one frame is used).</summary>
    public float duration = 1f;

    /// <summary>Seconds of game time between <see cref="Play"/> and the first cycle (0 by default).</summary>
    public float startDelay;

    /// <summary>Particles emitted at the start of each cycle (0 by default).</summary>
    public int burstCount;

    /// <summary>More bursts within each cycle (none by default).</summary>
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    /// <summary>Particles emitted per second of game time during each cycle (0 by default).</summary>
    public float emissionRate;

    /// <summary>Shortest lifetime in seconds of game time (1 by default).</summary>
    public float lifetimeMin = 1f;

    /// <summary>Longest lifetime in seconds of game time (1 by default; taken as the minimum when smaller).</summary>
    public float lifetimeMax = 1f;

    /// <summary>Slowest start speed in units per second (1 by default).</summary>
    public float speedMin = 1f;

    /// <summary>Fastest start speed in units per second (1 by default).</summary>
    public float speedMax = 1f;

    /// <summary>Edge length at emission in world units (0.2 by default).</summary>
    public float startSize = 0.2f;

    /// <summary>Random spread of the start size, 0..1 (0 by default: all the same size).</summary>
    public float sizeVariation;

    /// <summary>Size at the end of life as a multiple of the start size (1 by default).</summary>
    public float endSizeFactor = 1f;

    /// <summary>Colour at emission (white by default).</summary>
    public Color startColor = Color.White;

    /// <summary>Colour at the end of life (white, fully transparent by default); the colour blends linearly over life.</summary>
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared (0 by default).</summary>
    public float gravity;

    /// <summary>Share of the speed lost per second, 0..1 (0 by default).</summary>
    public float drag;

    /// <summary>Where particles appear (a sphere by default).</summary>
    public ParticleShape shape = ParticleShape.Sphere;

    /// <summary>Radius of the sphere, half sphere or cone base in world units (0 by default).</summary>
    public float radius;

    /// <summary>Half angle of the cone in degrees (25 by default).</summary>
    public float coneAngle = 25f;

    /// <summary>True (default): particles stay where they were emitted when the effect moves. False: they move with it.</summary>
    public bool worldSpace = true;

    /// <summary>Most particles alive at once (200 by default); further emissions are dropped.</summary>
    public int maxParticles = 200;

    /// <summary>How particles are drawn (texture and shading); additive white squares when null.</summary>
    public Material? material;

    // One per thread: games on other threads (the parallel tests) step at the same time.
    [ThreadStatic] private static List<ParticleEffect>? _childScratch;

    private RenderWorld? _world;
    // Read-only, so a reused pooled copy keeps the particle array its last life grew instead of growing a new one.
    private readonly ParticleBuffer _buffer = new();
    private int _count;
    private bool _emitting;
    private float _time;
    private float _cycleTime;
    private float _rateCarry;

    /// <summary>True while the effect emits (from <see cref="Play"/> until its cycle ends or <see cref="Stop"/>).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while it emits or has live particles.</summary>
    public bool IsRunning => _emitting || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_buffer.Items, 0, _count);

    /// <summary>Seconds of game time since the last <see cref="Play"/>.</summary>
    public float Time => _time;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world ??= RenderWorld.Of(Runtime);
        _world.Add(this);
        // Grown here rather than at the first particle, so a pooled effect built at set-up has its buffer by then.
        if (_buffer.Items.Length < maxParticles) _buffer.Items = new Particle[maxParticles];
        if (playOnEnable) Play(withChildren: false);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _world?.Remove(this);

    /// <summary>Plays from the start: live particles are cleared and the first cycle begins (after the
    /// start delay). With <paramref name="withChildren"/> (default) effects below this object restart too.</summary>
    public void Play(bool withChildren = true)
    {
        Restart();
        if (!withChildren || OwnerOrNull is null) return;
        ForChildren(static e => e.Restart());
    }

    /// <summary>Stops emitting; live particles live out their lifetimes, or vanish at once with
    /// <paramref name="clear"/>. With <paramref name="withChildren"/> (default) effects below stop too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        Halt(clear);
        if (!withChildren || OwnerOrNull is null) return;
        if (clear) ForChildren(static e => e.Halt(true));
        else ForChildren(static e => e.Halt(false));
    }

    /// <summary>Removes every live particle without stopping emission.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>World position of live particle <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = _buffer.Items[index].Position;
        return worldSpace ? p : Vector3.Transform(p, Transform.LocalToWorld);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time (the render world calls this
    /// once per frame for each enabled effect).</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) Advance(dt);
    }

    internal override void OnCopied()
    {
        _world = null;
        _count = 0;
        _emitting = false;
        _time = _cycleTime = _rateCarry = 0f;
    }

    private void Restart()
    {
        _count = 0;
        _emitting = true;
        _time = 0f;
        _cycleTime = -MathF.Max(startDelay, 0f);
        _rateCarry = 0f;
        // Bursts at the very start of the cycle come out on the frame of Play, not one frame later.
        if (_cycleTime >= 0f) EmitBursts(-1f, 0f);
    }

    private void Halt(bool clear)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    private void ForChildren(Action<ParticleEffect> action)
    {
        // A muzzle flash plays at every shot: the scratch list is shared by the effects of one game thread, and taken
        // off the shelf while in use, so an action that played effects itself would fill a list of its own.
        var scratch = _childScratch ?? new List<ParticleEffect>();
        _childScratch = null;
        try
        {
            Owner.GetComponentsInChildren(scratch, includeInactive: true);
            for (int i = 0; i < scratch.Count; i++)
                if (!ReferenceEquals(scratch[i], this)) action(scratch[i]);
        }
        finally
        {
            scratch.Clear();
            _childScratch = scratch;
        }
    }

    private void Advance(float dt)
    {
        _time += dt;
        float cycle = MathF.Max(duration, 1e-3f);
        float before = _cycleTime;
        float after = before + dt;
        while (true)
        {
            float end = MathF.Min(after, cycle);
            if (end > 0f)
            {
                EmitBursts(before, end);
                EmitRate(MathF.Max(before, 0f), end);
            }
            if (after < cycle) { _cycleTime = after; return; }
            if (!loop) { _emitting = false; _cycleTime = cycle; return; }
            // Next cycle: carry the rest of the step over.
            after -= cycle;
            before = -1f;
            _rateCarry = 0f;
            if (after <= 0f) { _cycleTime = 0f; EmitBursts(-1f, 0f); return; }
        }
    }

    /// <summary>Emits the bursts whose time lies in (from, to].</summary>
    private void EmitBursts(float from, float to)
    {
        if (from < 0f && burstCount > 0) Emit(burstCount);
        var list = bursts;
        if (list is null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (b is null || b.count <= 0) continue;
            float t = MathF.Max(b.time, 0f);
            if ((t > from || (from < 0f && t == 0f)) && t <= to) Emit(b.count);
        }
    }

    private void EmitRate(float from, float to)
    {
        if (emissionRate <= 0f || to <= from) return;
        _rateCarry += emissionRate * (to - from);
        int n = (int)_rateCarry;
        _rateCarry -= n;
        Emit(n);
    }

    private void Age(float dt)
    {
        float keep = 1f - Math.Clamp(drag, 0f, 1f) * dt;
        if (keep < 0f) keep = 0f;
        var fall = new Vector3(0f, -gravity * dt, 0f);
        if (!worldSpace && gravity != 0f)
            fall = Vector3.Transform(fall, Quaternion.Conjugate(Transform.Rotation));
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _buffer.Items[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _buffer.Items[i] = _buffer.Items[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            Shade(ref p);
        }
    }

    private void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (1f + (endSizeFactor - 1f) * t);
        p.Color = Color.Lerp(startColor, endColor, t);
    }

    private void EmitOne()
    {
        int cap = Math.Max(maxParticles, 0);
        if (_count >= cap) return;
        if (_buffer.Items.Length < cap) Array.Resize(ref _buffer.Items, cap);
        var random = Runtime.Random;
        float lmin = MathF.Max(lifetimeMin, 0f);
        float lmax = MathF.Max(lifetimeMax, lmin);
        Vector3 offset, dir;
        switch (shape)
        {
            case ParticleShape.Point:
                offset = Vector3.Zero;
                dir = RandomDirection(random);
                break;
            case ParticleShape.Hemisphere:
                dir = RandomDirection(random);
                if (dir.Z < 0f) dir.Z = -dir.Z;
                offset = dir * (radius * MathF.Cbrt(random.Value));
                break;
            case ParticleShape.Cone:
            {
                float half = Math.Clamp(coneAngle, 0f, 89.9f) * EulerMath.Deg2Rad;
                float cosMin = MathF.Cos(half);
                float z = cosMin + (1f - cosMin) * random.Value;
                float phi = random.Value * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                dir = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                float d = radius * MathF.Sqrt(random.Value);
                float a = random.Value * MathF.Tau;
                offset = new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f);
                break;
            }
            default:
                dir = RandomDirection(random);
                offset = dir * (radius * MathF.Cbrt(random.Value));
                break;
        }
        float speed = random.Range(speedMin, MathF.Max(speedMax, speedMin));
        float size = MathF.Max(startSize, 0f) * (1f - Math.Clamp(sizeVariation, 0f, 1f) * random.Value);
        var particle = new Particle
        {
            Lifetime = random.Range(lmin, lmax),
            StartSize = size,
            Rotation = random.Value * 360f,
        };
        if (worldSpace)
        {
            var rotation = Transform.Rotation;
            particle.Position = Transform.Position + Vector3.Transform(offset, rotation);
            particle.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            particle.Position = offset;
            particle.Velocity = dir * speed;
        }
        if (particle.Lifetime <= 0f) return;
        Shade(ref particle);
        _buffer.Items[_count++] = particle;
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float phi = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private sealed class ParticleBuffer
    {
        public Particle[] Items = Array.Empty<Particle>();
    }
}
