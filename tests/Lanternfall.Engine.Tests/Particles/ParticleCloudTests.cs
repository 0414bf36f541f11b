/*
 * Checks the particle simulation by count, order and exact values. Most tests build a cloud with
 * the Cloud helper and step it by hand through Advance, without running engine frames, so the
 * elapsed time is known and the expected numbers can be worked out. One test uses real frames
 * instead, to cover the switch between playing and being advanced by hand. A fixed seed and zero
 * spread remove chance unless a test sets its own.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.Particles;

public sealed class ParticleCloudTests : EngineFixture
{
    private const float Step = 1f / 60f;

    private static ParticleCloud Cloud(Action<ParticleCloud>? setup = null)
    {
        var go = new SceneObject("fx");
        var c = go.AttachComponent<ParticleCloud>();
        c.Seed = 42;
        c.Spread = 0f;
        // The setup runs last, so a test can override the seed and spread set above.
        setup?.Invoke(c);
        return c;
    }

    private static void Run(ParticleCloud c, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            c.Advance(Step);
        }
    }

    /// <summary>
    /// Particles fall due every 0.1 s, the first at 0.1 s. After 65 steps (1.08 s) 10 are out;
    /// after 125 (2.08 s) 20 are, and the first lives until 2.1 s; after 305 (5.08 s) 50 have been
    /// born and 30 have died.
    /// </summary>
    [Theory]
    [InlineData(65, 10)] // a second and a bit at 10 a second
    [InlineData(125, 20)] // the first have not died yet
    [InlineData(305, 20)] // steady: rate x lifetime
    public void Rate_emission_fills_to_rate_times_lifetime(int frames, int expected)
    {
        var c = Cloud(c =>
        {
            c.Rate = 10f;
            c.Lifetime = 2f;
        });
        Run(c, frames);
        Assert.Equal(expected, c.ParticleCount);

        // Oldest first; each particle's age is its time since it fell due, so the youngest is at most a tenth old.
        var live = c.LiveParticles;
        for (var i = 1; i < live.Length; i++)
        {
            Assert.True(live[i - 1].RemainingLife <= live[i].RemainingLife);
        }

        // The small extra allows for float rounding.
        Assert.InRange(live[^1].Lifetime - live[^1].RemainingLife, 0f, 0.1f + 1e-4f);
    }

    [Fact]
    public void BurstsFireOncePerRepeatInEveryCycleAndCapacityDropsTheRest()
    {
        var c = Cloud(c =>
        {
            c.Rate = 0f;
            // Longer than the whole test, so no death hides a wrong burst count.
            c.Lifetime = 10f;
            c.Duration = 2f;
            c.Capacity = 100;
            // Fires at 0 s and 0.5 s of each 2 s cycle.
            c.Bursts.Add(new ParticleBurst(0f, 30, Cycles: 2, Interval: 0.5f));
        });
        // The steps below end at 0.25, 0.75, 1.75, 2.25 and 2.75 s. Each step is longer than a
        // frame, so a burst must be found anywhere inside it.
        c.Advance(0.25f);
        Assert.Equal(30, c.ParticleCount);
        c.Advance(0.5f);
        Assert.Equal(60, c.ParticleCount);
        c.Advance(1f); // the rest of the first cycle
        Assert.Equal(60, c.ParticleCount);
        c.Advance(0.5f); // into the second cycle: its first burst
        Assert.Equal(90, c.ParticleCount);
        // 90 + 30 would be 120, and the capacity of 100 cuts the burst short.
        c.Advance(0.5f); // its second burst; only 10 fit
        Assert.Equal(100, c.ParticleCount);
    }

    [Fact]
    public void ACycleThatDoesNotLoopStopsEmittingAndTheCloudDiesOut()
    {
        var c = Cloud(c =>
        {
            c.Looping = false;
            c.Duration = 1f;
            c.Rate = 20f;
            c.Lifetime = 0.5f;
        });
        // Sixty steps make up the one-second cycle: emission is over, but the last particles still
        // live.
        Run(c, 60);
        Assert.False(c.IsEmitting);
        Assert.True(c.IsAlive);
        // 31 steps are about 0.52 s, just past the 0.5 s lifetime of the youngest particle.
        Run(c, 31);
        Assert.Equal(0, c.ParticleCount);
        Assert.False(c.IsAlive);

        // A zero step with restart rewinds the cloud without simulating any time.
        c.Advance(0f, restart: true);
        Assert.True(c.IsEmitting);
        Run(c, 30);
        // Half a second at 20 a second gives 10; the first was due at 0.05 s and so has not yet
        // died.
        Assert.Equal(10, c.ParticleCount);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticlesAndAnotherSeedDoesNot()
    {
        // Nearly every start value is a range, so a difference in the random sequence shows up in
        // the particles.
        static ParticleCloud Random(uint seed) => Cloud(c =>
        {
            c.Seed = seed;
            c.Rate = 200f;
            c.Lifetime = new ValueRange(0.5f, 2f);
            c.StartSize = new ValueRange(4f, 16f);
            c.StartSpeed = new ValueRange(10f, 90f);
            c.StartRotation = new ValueRange(0f, 360f);
            c.Spin = new ValueRange(-90f, 90f);
            c.StartColor = new ColorRange(Color.White, new Color(1f, 0.2f, 0f, 1f));
            c.Spread = 360f;
            c.Radius = 20f;
            c.Gravity = new Vector3(0f, -100f, 0f);
        });

        var a = Random(7);
        var b = Random(7);
        var other = Random(8);
        Run(a, 90);
        Run(b, 90);
        Run(other, 90);
        Assert.Equal(a.LiveParticles.ToArray(), b.LiveParticles.ToArray());
        Assert.NotEqual(a.LiveParticles.ToArray(), other.LiveParticles.ToArray());

        var first = a.LiveParticles.ToArray();
        // Restarting must also rewind the random sequence, or the second run would differ from the
        // first.
        a.Advance(0f, restart: true);
        Run(a, 90);
        Assert.Equal(first, a.LiveParticles.ToArray());
    }

    [Fact]
    public void ParticlesMoveBySpeedAndGravityTurnBySpinAndFollowTheirRamps()
    {
        var c = Cloud(c =>
        {
            c.Rate = 0f;
            c.Bursts.Add(new ParticleBurst(0f, 1));
            c.Lifetime = 2f;
            c.StartSpeed = 100f;
            c.Direction = 0f;
            c.StartRotation = 10f;
            c.Spin = 90f;
            c.StartSize = 20f;
            c.StartColor = new Color(1f, 1f, 1f, 1f);
            c.SizeOverLife = new NumberRamp((0f, 1f), (1f, 0f));
            c.ColorOverLife = new ColorRamp((0f, Color.White), (1f, new Color(1f, 0f, 0f, 0f)));
        });
        // One second is half of the two-second life, so both ramps are read at 0.5.
        c.Advance(1f);
        var p = Assert.Single(c.LiveParticles.ToArray());
        Assert.Equal(100f, p.Position.X, 3);
        Assert.Equal(0f, p.Position.Y, 3);
        // Start rotation plus one second of spin: 10 + 90.
        Assert.Equal(100f, p.Rotation, 3);
        Assert.Equal(10f, p.Size, 3);
        // Halfway from white to transparent red, the last three channels are 0.5, and 127.5 rounds
        // up to 128.
        Assert.Equal(new Color8(255, 128, 128, 128), p.Color);

        // Gravity in small steps comes close to the thrown path.
        var g = Cloud(c =>
        {
            c.Rate = 0f;
            c.Bursts.Add(new ParticleBurst(0f, 1));
            c.Lifetime = 5f;
            c.StartSpeed = 100f;
            c.Gravity = new Vector3(0f, -50f, 0f);
        });
        Run(g, 120);
        var q = g.LiveParticles[0];
        // Speed times time less half the gravity times time squared: 200 - 100 = 100.
        Assert.Equal(100f * 2f - (25f * 4f), q.Position.Y, 2);
        // After two seconds gravity has used up the whole starting speed: 100 - 50 x 2 = 0.
        Assert.Equal(0f, q.Velocity.Y, 2);
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereBornAndLocalOnesMoveWithTheObject()
    {
        var world = Cloud(c =>
        {
            c.Space = ParticleSpace.World;
            c.Rate = 0f;
            c.StartSpeed = 0f;
            c.Bursts.Add(new ParticleBurst(0f, 1));
        });
        var local = Cloud(c =>
        {
            c.Rate = 0f;
            c.StartSpeed = 0f;
            c.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // Both are placed before their first step, so the particles are born with the objects at
        // 50.
        world.Placement.PositionInParent = new Vector3(50f, 0f, 0f);
        local.Placement.PositionInParent = new Vector3(50f, 0f, 0f);
        world.Advance(Step);
        local.Advance(Step);
        world.Placement.PositionInParent = new Vector3(300f, 0f, 0f);
        local.Placement.PositionInParent = new Vector3(300f, 0f, 0f);
        world.Advance(Step);
        local.Advance(Step);
        // A world particle's position is kept in world space and stays at 50, while a local one is
        // relative to its object and so reads zero wherever the object goes.
        Assert.Equal(new Vector3(50f, 0f, 0f), world.LiveParticles[0].Position);
        Assert.Equal(Vector3.Zero, local.LiveParticles[0].Position);
    }

    [Fact]
    public void APlayingCloudRunsOnScaledTimeAndOneAdvancedByHandHoldsUntilPlayed()
    {
        var c = Cloud(c =>
        {
            c.Rate = 60f;
            c.Lifetime = 100f;
        });
        Frames(30);
        // Thirty frames are half a second, at 60 a second; the long lifetime keeps deaths out of
        // the count.
        Assert.Equal(30, c.ParticleCount);

        Time.ClockRate = 0f;
        Frames(30);
        Assert.Equal(30, c.ParticleCount);
        Time.ClockRate = 1f;

        // Advancing by hand adds 30 particles and also stops playback, so the next 30 frames add
        // none.
        c.Advance(0.5f);
        Assert.False(c.IsPlaying);
        Frames(30);
        Assert.Equal(60, c.ParticleCount);
        c.Play();
        Frames(6);
        Assert.Equal(66, c.ParticleCount);
    }

    [Fact]
    public void AdvancingAllocatesNothingOnceTheStoreIsFull()
    {
        var c = Cloud(c =>
        {
            c.Rate = 2000f;
            c.Capacity = 1000;
            c.Lifetime = new ValueRange(0.4f, 0.6f);
            c.SizeOverLife = new NumberRamp((0f, 1f), (1f, 0f));
            c.ColorOverLife = new ColorRamp((0f, Color.White), (1f, Color.Clear));
            c.Spread = 360f;
        });
        // The warm-up lets the store fill first: 2000 a second living 0.5 s on average means about
        // 1000 particles, the capacity.
        Run(c, 60);
        // This counter covers the current thread alone, so work on other threads can't upset the
        // exact comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(c, 120);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.InRange(c.ParticleCount, 900, 1000);
    }
}
