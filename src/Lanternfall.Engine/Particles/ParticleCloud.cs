using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A particle effect on a scene object: emits particles at a rate and in bursts over cycles of
/// <see cref="Duration"/> seconds, moves them by their speed and <see cref="Gravity"/>, turns them, and lets them
/// die after their lifetime. It only simulates; a <see cref="ParticleDrawer"/> on the same object says how they
/// look, and whoever draws them reads them with <see cref="CopyParticles"/>.
/// <para>
/// While <see cref="IsPlaying"/> the cloud advances itself every frame by the scaled frame time; a cloud
/// advanced by hand (<see cref="Advance"/>) stops doing so until <see cref="Play"/>. With a non-zero
/// <see cref="Seed"/> the same steps give the same particles. Nothing is allocated while it runs; the particle
/// store is sized to <see cref="Capacity"/>, and emission past it is dropped.
/// </para>
/// </summary>
public sealed class ParticleCloud : Component
{
    /// <summary>
    /// The most particles a cloud can hold. Every live particle is moved and drawn every frame, so a store far
    /// past what any effect shows would only cost frames and memory.
    /// </summary>
    public const int MaxCapacity = 10_000;

    /// <summary>
    /// The most particles per second a cloud emits, and the most one burst makes in a cycle (its count times its
    /// repeats). Emission past the capacity is dropped, but each particle due still takes its share of the step.
    /// </summary>
    public const float MaxRate = 100_000f;

    // A single step longer than this many cycles skips whole cycles instead of walking through them; their
    // particles would long be dead unless they outlive that many cycles.
    private const int MaxCyclesPerStep = 64;

    // Steps that add up to a cycle's end in floating point fall short of it by rounding; this much short counts as there.
    private const float TimeEpsilon = 1e-5f;

    private readonly List<ParticleBurst> bursts = [];
    private readonly List<ParticleCloud> childClouds = [];
    private Particle[] particles = new Particle[1000];
    private int count;
    private float duration = 5f;
    private float rate = 10f;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private bool pausedByHand;
    private bool stopped;
    private bool seeded;
    private ParticleRandom random = new(1);

    /// <summary>The most particles alive at once.</summary>
    public int Capacity
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxCapacity);
            if (value == particles.Length)
            {
                return;
            }

            // The oldest particles are kept: they are first in the store.
            var next = new Particle[value];
            count = Math.Min(count, value);
            particles.AsSpan(0, count).CopyTo(next);
            particles = next;
        }
    }

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A cloud's cycle lasts a positive number of seconds, got {value}.");
    }

    /// <summary>Whether emission starts a new cycle after each one; otherwise it ends after the first.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether the cloud starts advancing itself when its component is created.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>
    /// The seed of the cloud's random numbers, taken at its first step and at every restart; 0 takes a new one
    /// each time.
    /// </summary>
    public uint Seed { get; set; }

    public ValueRange Lifetime { get; set; } = new(1f);

    public ValueRange StartSize { get; set; } = new(10f);

    /// <summary>Units per second along the emission direction.</summary>
    public ValueRange StartSpeed { get; set; } = new(50f);

    /// <summary>Degrees, counter-clockwise.</summary>
    public ValueRange StartRotation { get; set; } = new(0f);

    /// <summary>Degrees per second.</summary>
    public ValueRange Spin { get; set; } = new(0f);

    public ColorRange StartColor { get; set; } = new(Color.White);

    /// <summary>Particles per second while emitting.</summary>
    public float Rate
    {
        get => rate;
        set => rate = value is >= 0f and <= MaxRate ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A cloud emits from 0 to {MaxRate} particles per second, got {value}.");
    }

    /// <summary>The bursts of each cycle.</summary>
    public IList<ParticleBurst> Bursts => bursts;

    /// <summary>Acceleration of every particle, in units per second squared, in the cloud's <see cref="Space"/>.</summary>
    public Vector3 Gravity { get; set; }

    public ParticleSpace Space { get; set; }

    public ParticleScaling Scaling { get; set; }

    /// <summary>Particles are born at random within this distance of the object's origin (0: at the origin).</summary>
    public float Radius { get; set; }

    /// <summary>The emission direction in degrees, counter-clockwise from the object's x axis (90: up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Degrees around <see cref="Direction"/> that particles spread over (360: every way).</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Multiplies each particle's start colour over its life; null leaves it.</summary>
    public ColorRamp? ColorOverLife { get; set; }

    /// <summary>Multiplies each particle's start size over its life; null leaves it.</summary>
    public NumberRamp? SizeOverLife { get; set; }

    public ParticleSheet Sheet { get; } = new();

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>Whether the cloud advances itself every frame.</summary>
    public bool IsPlaying => playing;

    /// <summary>Whether advancing it emits new particles.</summary>
    public bool IsEmitting => !stopped && (Looping || cycleTime < duration);

    /// <summary>Whether it still shows or will show particles.</summary>
    public bool IsAlive => count > 0 || IsEmitting;

    /// <summary>The live particles, oldest first, without copying; valid until the cloud next changes.</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>Copies the live particles (oldest first) into <paramref name="into"/> and returns how many it copied.</summary>
    public int CopyParticles(Span<Particle> into)
    {
        var n = Math.Min(count, into.Length);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Starts advancing itself; a stopped cloud starts a fresh cycle.</summary>
    public void Play()
    {
        if (stopped)
        {
            stopped = false;
            RestartCycle();
        }

        pausedByHand = false;
        playing = true;
    }

    /// <summary>Stops advancing itself; particles hold still until it plays or is advanced.</summary>
    public void Pause()
    {
        playing = false;
        pausedByHand = true;
    }

    /// <summary>Ends emission; the live particles live out their lives, or go at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        stopped = true;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>
    /// Advances the cloud by <paramref name="seconds"/> and leaves it paused. With <paramref name="restart"/> it first
    /// starts over: no particles, a fresh cycle, the seed again. With <paramref name="withChildren"/> the clouds of the
    /// object's children advance the same way.
    /// </summary>
    public void Advance(float seconds, bool withChildren = false, bool restart = false)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), $"A cloud advances by a non-negative number of seconds, got {seconds}.");
        }

        playing = false;
        pausedByHand = true;
        if (restart)
        {
            count = 0;
            stopped = false;
            RestartCycle();
        }

        Step(seconds);
        if (withChildren && SceneObject is not null)
        {
            childClouds.Clear();
            SceneObject.FindComponentsBelow(childClouds, includeInactive: false);
            foreach (var child in childClouds)
            {
                if (!ReferenceEquals(child, this))
                {
                    child.Advance(seconds, withChildren: false, restart);
                }
            }

            childClouds.Clear();
        }
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate && !pausedByHand)
        {
            playing = true;
        }
    }

    protected internal override void Update()
    {
        if (playing)
        {
            Step(Time.FrameDelta);
        }
    }

    protected internal override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (ParticleCloud)source;
        particles = new Particle[s.particles.Length];
        count = 0;
        duration = s.duration;
        Looping = s.Looping;
        PlayOnCreate = s.PlayOnCreate;
        Seed = s.Seed;
        Lifetime = s.Lifetime;
        StartSize = s.StartSize;
        StartSpeed = s.StartSpeed;
        StartRotation = s.StartRotation;
        Spin = s.Spin;
        StartColor = s.StartColor;
        rate = s.rate;
        bursts.Clear();
        bursts.AddRange(s.bursts);
        Gravity = s.Gravity;
        Space = s.Space;
        Scaling = s.Scaling;
        Radius = s.Radius;
        Direction = s.Direction;
        Spread = s.Spread;
        ColorOverLife = s.ColorOverLife;
        SizeOverLife = s.SizeOverLife;
        Sheet.CopyFrom(s.Sheet);
    }

    private void RestartCycle()
    {
        cycleTime = 0f;
        emitDebt = 0f;
        random = new ParticleRandom(Seed != 0 ? Seed : (uint)System.Random.Shared.Next() | 1u);
        seeded = true;
    }

    private void Step(float seconds)
    {
        if (!seeded)
        {
            RestartCycle();
        }

        if (seconds <= 0f)
        {
            return;
        }

        Age(seconds);

        // Walk the step cycle by cycle, so that bursts and the rate see each cycle's own times.
        var left = seconds;
        var cycles = 0;
        while (left > 0f && IsEmitting)
        {
            if (++cycles > MaxCyclesPerStep)
            {
                cycleTime = (cycleTime + left) % duration;
                emitDebt = 0f;
                break;
            }

            var end = cycleTime + left >= duration - TimeEpsilon ? duration : cycleTime + left;
            var length = end - cycleTime;
            if (length <= 0f)
            {
                // What is left is too small to move the cycle's clock.
                break;
            }

            EmitWithin(cycleTime, end, left - length);
            left -= length;
            cycleTime = end;
            if (cycleTime >= duration && Looping)
            {
                cycleTime = 0f;
            }
        }
    }

    // Ages, moves and culls the live particles, keeping the survivors in their order.
    private void Age(float dt)
    {
        var g = Gravity;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLife -= dt;
            if (p.RemainingLife <= 0f)
            {
                continue;
            }

            // Exact for a constant acceleration, whatever the step.
            p.Position += (p.Velocity * dt) + (g * (0.5f * dt * dt));
            p.Velocity += g * dt;
            p.Rotation += p.Spin * dt;
            Shade(ref p);
            if (w != i)
            {
                particles[w] = p;
            }

            w++;
        }

        count = w;
    }

    // Emits what falls due between cycle times [from, to), each particle already aged by the time since it was due;
    // 'after' is the part of the step that follows 'to'.
    private void EmitWithin(float from, float to, float after)
    {
        var length = to - from;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(burst.Cycles, 1);
            for (var k = 0; k < cycles; k++)
            {
                var at = burst.Time + (k * burst.Interval);
                if (at >= duration)
                {
                    break;
                }

                if (at >= from && at < to)
                {
                    var age = (to - at) + after;
                    for (var n = 0; n < burst.Count; n++)
                    {
                        Spawn(age);
                    }
                }
            }
        }

        if (rate <= 0f || length <= 0f)
        {
            return;
        }

        var before = emitDebt;
        emitDebt += rate * length;
        var due = (int)(emitDebt + TimeEpsilon);
        for (var j = 1; j <= due; j++)
        {
            // The j-th particle fell due when the debt reached j.
            var since = (j - before) / rate;
            Spawn(length - since + after);
        }

        emitDebt -= due;
    }

    private void Spawn(float age)
    {
        var lifetime = Lifetime.Pick(ref random);
        var size = StartSize.Pick(ref random);
        var speed = StartSpeed.Pick(ref random);
        var rotation = StartRotation.Pick(ref random);
        var spin = Spin.Pick(ref random);
        var color = StartColor.Pick(ref random);
        var angle = (Direction + ((random.NextFloat() - 0.5f) * Spread)) * (MathF.PI / 180f);
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var offset = Vector3.Zero;
        if (Radius > 0f)
        {
            // Uniform over the disc.
            var r = Radius * MathF.Sqrt(random.NextFloat());
            var a = random.NextFloat() * MathF.Tau;
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }

        if (count == particles.Length || age >= lifetime)
        {
            return;
        }

        var velocity = dir * speed;
        var position = offset;
        PlaceInSpace(ref position, ref velocity);
        ref var p = ref particles[count++];
        p.Lifetime = lifetime;
        p.RemainingLife = lifetime - age;
        p.StartSize = size;
        p.StartColor = color;
        p.Spin = spin;
        p.Rotation = rotation + (spin * age);
        p.Position = position + (velocity * age) + (Gravity * (0.5f * age * age));
        p.Velocity = velocity + (Gravity * age);
        Shade(ref p);
    }

    private void PlaceInSpace(ref Vector3 position, ref Vector3 velocity)
    {
        if (SceneObject is null)
        {
            return;
        }

        var t = Placement;
        if (Space == ParticleSpace.Local)
        {
            // Local particles are drawn through the object's placement, which scales them; only the Shape mode
            // scales the birth area here, since it asks that nothing else follow the scale.
            if (Scaling == ParticleScaling.Shape)
            {
                var s = t.WorldScale;
                position *= s;
            }

            return;
        }

        var rotation = t.Rotation;
        switch (Scaling)
        {
            case ParticleScaling.Hierarchy:
                position = t.ToWorld(position);
                velocity = Vector3.Transform(velocity * t.WorldScale, rotation);
                break;
            case ParticleScaling.Local:
                position = t.Position + Vector3.Transform(position * t.Scale, rotation);
                velocity = Vector3.Transform(velocity * t.Scale, rotation);
                break;
            default:
                position = t.ToWorld(position);
                velocity = Vector3.Transform(velocity, rotation);
                break;
        }
    }

    private void Shade(ref Particle p)
    {
        var t = p.Age01;
        p.Size = SizeOverLife is null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(t);
        p.Color = ColorOverLife is null ? p.StartColor : (Color)p.StartColor * ColorOverLife.Evaluate(t);
    }
}
