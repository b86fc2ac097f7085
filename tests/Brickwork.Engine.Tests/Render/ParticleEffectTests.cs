/*
 * Checks the particle effect by playing it on a headless host, advancing simulated time and then
 * reading its counts, flags and particles. Effect builds each one from a quiet base, which a
 * test's callback changes before the component joins its object. The host comes first in each
 * test, since objects are created without naming a world. Expected numbers follow from rate, burst
 * size, cycle length and lifetime; ranges leave room for the frame in which a particle is born or
 * dies.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Render;

public class ParticleEffectTests
{
    private static ParticleEffect Effect(Action<ParticleEffect>? setup = null, string name = "fx", GameObject? parent = null)
    {
        // With no rate, only what a test asks for is emitted, and ten seconds of life outlast the
        // short runs, so a count equals the births unless a test shortens Lifetime.
        var fx = new ParticleEffect { RateOverTime = 0, Lifetime = 10, Duration = 1, Seed = 7 };
        // Settings go in before AddComponent because adding enables the effect, and with
        // PlayOnEnable set it starts right there.
        setup?.Invoke(fx);
        new GameObject(name, parent).AddComponent(fx);
        return fx;
    }

    [Theory]
    [InlineData(0.25f, 10, true)]
    [InlineData(0.75f, 15, true)]
    [InlineData(1.5f, 15, false)] // the cycle is over: emission ends, the particles live on
    public void Bursts_EmitTheirCountAtTheirTime(float seconds, int expected, bool emitting)
    {
        using var host = HeadlessHost.WithoutDisk();
        // At 0.25 s only the first burst has fired, giving 10; at 0.75 s both have, giving 15. At
        // 1.5 s the one-second cycle is over, yet IsPlaying stays true because the 15 particles
        // are still alive.
        var fx = Effect(e => e.Bursts = new[] { new ParticleBurst(0, 10), new ParticleBurst(0.5f, 5) });
        fx.Play();
        host.RunSeconds(seconds);
        Assert.Equal(expected, fx.ParticleCount);
        Assert.Equal(emitting, fx.IsEmitting);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void LoopingCycle_RepeatsItsBursts()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Duration = 0.5f;
            e.Loop = true;
            e.Bursts = new[] { new ParticleBurst(0, 3) };
        });
        fx.Play();
        host.RunSeconds(1.6f); // cycles begin at 0, 0.5, 1.0 and 1.5
        // Four cycle starts of 3 particles make 12, and none has reached its ten-second lifetime.
        Assert.Equal(12, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void Rate_EmitsPerSecond_AndBigFramesLoseNothing()
    {
        using var small = HeadlessHost.WithoutDisk();
        var a = Effect(e => { e.RateOverTime = 30; e.Loop = true; });
        a.Play();
        small.RunSeconds(2f);
        // 30 per second over 2 s is 60; 59 is accepted because summed frame times may fall just
        // short of the last birth.
        Assert.InRange(a.ParticleCount, 59, 60);

        // At 0.1 s a frame, three particles fall due at once. Emitting at most one per frame would
        // end near 20 instead of 60.
        using var big = new HeadlessHost(step: 0.1f);
        var b = Effect(e => { e.RateOverTime = 30; e.Loop = true; });
        b.Play();
        big.RunSeconds(2f);
        Assert.InRange(b.ParticleCount, 59, 60);
    }

    [Fact]
    public void Pool_CapsTheCount()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.MaxParticles = 50;
            // The burst alone asks for ten times the pool, and the rate keeps asking after it. No
            // particle dies within the second, so no slot comes free and the count must stay at
            // 50.
            e.Bursts = new[] { new ParticleBurst(0, 500) };
            e.RateOverTime = 100;
            e.Loop = true;
        });
        fx.Play();
        host.RunSeconds(1f);
        Assert.Equal(50, fx.ParticleCount);
        Assert.Equal(50, fx.Particles.Length);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Lifetime = 0.5f;
            e.Duration = 0.1f;
            e.Bursts = new[] { new ParticleBurst(0, 10) };
        });
        fx.Play();
        host.RunSeconds(0.4f);
        Assert.Equal(10, fx.ParticleCount);
        // 0.4 s of a 0.5 s life is 0.8; the range allows for the frame of birth.
        foreach (var p in fx.Particles) Assert.InRange(p.NormalizedAge, 0.7f, 0.85f);
        // Now 0.6 s have passed, beyond the lifetime. The 0.1 s cycle is over as well, so nothing
        // is left to keep IsPlaying true.
        host.RunSeconds(0.2f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_LetsLiveParticlesFinish_AndStopClearAndClearEmptyAtOnce()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e => { e.RateOverTime = 20; e.Loop = true; e.Lifetime = 1; });
        fx.Play();
        host.RunSeconds(2f);
        int n = fx.ParticleCount;
        // Births and deaths balance at rate times lifetime: 20 per second for 1 s keeps about 20
        // alive.
        Assert.InRange(n, 19, 21);
        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            Assert.True(fx.ParticleCount <= n, "no particle is born after Stop");
            // Lowering n each frame compares every count with the one just before it, not with the
            // count at Stop, so a late birth cannot hide below the starting number.
            n = fx.ParticleCount;
        }
        Assert.True(n > 0);
        // Together with the thirty frames above this outlasts the one-second lifetime, so even the
        // youngest particle is gone.
        host.RunSeconds(0.6f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        fx.Play();
        host.RunSeconds(0.5f);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsEmitting); // Clear leaves emission alone
        // Emission refills the effect after Clear, so that Stop(clear: true) has live particles to
        // remove.
        host.RunSeconds(0.5f);
        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_WhileEmitting_GoesOn_AndAfterTheCycle_StartsANewOne()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e => e.Bursts = new[] { new ParticleBurst(0, 4) });
        fx.Play();
        host.RunSeconds(0.5f);
        fx.Play();
        // The clock still reads about 0.5, so the second Play did not rewind it. A rewind would
        // fire the burst at 0 again and leave 8 particles below instead of 4.
        Assert.InRange(fx.Time, 0.49f, 0.51f);
        // This takes the clock past the one-second cycle, so the next Play finds emission ended
        // and begins a new cycle, adding 4 to the 4 still alive.
        host.RunSeconds(1f);
        Assert.Equal(4, fx.ParticleCount);
        fx.Play(); // the emoji case: played again while the last burst still flies
        host.Frame();
        Assert.Equal(8, fx.ParticleCount);
    }

    /// <summary>
    /// Runs an effect with spread, radius, rotation, palette and the randomness settings all in
    /// use, so that a change in the random sequence has many places to show. Each call has its own
    /// host, so no state of an earlier world carries over.
    /// </summary>
    private static Particle[] RunAndTake(int seed, Action<ParticleEffect>? extra = null)
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Seed = seed;
            e.RateOverTime = 40;
            e.Loop = true;
            e.Bursts = new[] { new ParticleBurst(0.1f, 20) };
            e.SpreadAngle = 60;
            e.ShapeRadius = 0.2f;
            e.SpeedRandomness = 0.5f;
            e.LifetimeRandomness = 0.5f;
            e.Lifetime = 2;
            e.RandomRotation = true;
            e.SpinSpeed = 90;
            e.Palette = new[] { Color.Red, Color.Green, Color.White };
            e.Gravity = 3;
            extra?.Invoke(e);
        });
        fx.Transform.LocalPosition = new Vector3(1, 2, 3);
        fx.Play();
        host.RunSeconds(1.5f);
        // Copied out before the host is disposed, so that two runs can be compared afterwards.
        return fx.Particles.ToArray();
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles_AnotherSeedDoesNot()
    {
        var a = RunAndTake(11);
        var b = RunAndTake(11);
        var c = RunAndTake(12);
        // About 100 particles are born: 60 from the rate and 20 from the burst in each of two
        // cycles. Requiring over 50 alive keeps the comparisons below from passing on empty
        // arrays.
        Assert.True(a.Length > 50);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Effects without a seed take the world's sequence: the same in every run.
        Assert.Equal(RunAndTake(0), RunAndTake(0));
    }

    [Fact]
    public void Particles_FlyAlongTheAimedDirection_AndFallWithGravity()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Direction = Vector3.UnitX;
            e.SpreadAngle = 0;
            e.StartSpeed = 2;
            e.Gravity = 10;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        // Turning the emitter about y tells the two spaces apart: the aim must turn with the
        // object while gravity keeps pulling down the world's y axis.
        fx.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        fx.Transform.LocalPosition = new Vector3(0, 5, 0);
        fx.Play();
        host.RunSeconds(0.5f);
        var p = fx.Particles[0];
        var along = fx.Transform.TransformDirection(Vector3.UnitX) * 2;
        // The formulas use the particle's own age rather than 0.5, since its birth need not line
        // up with the start of the run. At t = 0.5 they give a fall speed of 5 and a height of 5 -
        // 1.25 = 3.75.
        float t = p.Age;
        VectorAssert.Near(new Vector3(along.X, -10 * t, along.Z), p.Velocity, 1e-3f);
        var expected = new Vector3(0, 5, 0) + along * t + new Vector3(0, -5 * t * t, 0);
        VectorAssert.Near(expected, p.Position, 0.05f); // frame-stepped, close to the curve
    }

    [Fact]
    public void SizeAndColour_FollowTheParticlesAge()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Lifetime = 1;
            e.StartSize = 0;
            e.EndSize = 1;
            e.StartColor = Color.White;
            e.EndColor = Color.Clear;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        fx.Play();
        host.RunSeconds(0.5f);
        var p = fx.Particles[0];
        // Size runs from 0 to 1 and alpha from 1 to 0, so they equal the normalized age and its
        // complement: about 0.5 each, halfway through the one-second life.
        Assert.Equal(p.NormalizedAge, p.Size, 4);
        Assert.Equal(1 - p.NormalizedAge, p.Color.A, 4);
        Assert.InRange(p.Size, 0.45f, 0.55f);

        // Every channel blends on its own.
        var from = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var to = new Color(0.9f, 0.6f, 0.0f, 1.0f);
        fx.StartColor = from;
        fx.EndColor = to;
        // Clearing first makes the emitted particle the one at index 0, born after the new colours
        // were set. Blue falls while the other channels rise, each by its own amount, so a factor
        // or channel mixed up would show.
        fx.Clear();
        fx.Emit(1);
        host.RunSeconds(0.25f);
        p = fx.Particles[0];
        Assert.Equal(Color.Lerp(from, to, p.NormalizedAge), p.Color);
    }

    [Fact]
    public void ABurstAtNaN_NeverFires()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Lifetime = 0.1f;
            // NaN compares false with every number, so a scan that waits for this burst's time
            // could stick on it and hold back the one behind it. The second burst shows that it
            // does not.
            e.Bursts = new[] { new ParticleBurst(float.NaN, 5), new ParticleBurst(0.5f, 2) };
        });
        fx.Play();
        host.RunSeconds(0.75f);
        Assert.Equal(0, fx.ParticleCount); // the burst at 0.5 s came and its particles died
        // Particles now outlive the run, so each birth stays countable: 2 at the end means that
        // the five of the NaN burst were never added.
        fx.Lifetime = 10;
        // Play alone would carry on with a cycle still emitting; stopping first makes it start
        // again from 0.
        fx.Stop();
        fx.Play();
        host.RunSeconds(0.75f);
        Assert.Equal(2, fx.ParticleCount);
    }

    [Fact]
    public void TimeScaleZero_FreezesParticles()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e => { e.RateOverTime = 30; e.Loop = true; });
        fx.Play();
        host.RunSeconds(0.5f);
        // A copy is needed, because the live particles are read again after the pause. The
        // comparison covers whole particles, not only their number.
        var frozen = fx.Particles.ToArray();
        Time.TimeScale = 0;
        host.RunSeconds(0.5f);
        Assert.Equal(frozen, fx.Particles.ToArray());
    }

    [Fact]
    public void Deactivation_ClearsAndStops_PlayOnEnablePlaysAgain_InactiveIgnoresPlay()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.PlayOnEnable = true;
            e.Bursts = new[] { new ParticleBurst(0, 5) };
        });
        Assert.True(fx.IsEmitting); // played when it was created
        host.Frame();
        Assert.Equal(5, fx.ParticleCount);

        fx.GameObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.False(fx.IsPlaying);

        // Enabling plays the effect anew. The count is 5 and not 10 because deactivation had
        // removed the first burst's particles.
        fx.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(5, fx.ParticleCount);

        // Has the same burst but leaves PlayOnEnable unset, so being added and run for a frame
        // must not start it.
        var quiet = Effect(e => e.Bursts = new[] { new ParticleBurst(0, 5) }, "quiet");
        host.Frame();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingEffect_StartsEmpty()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e => { e.RateOverTime = 30; e.Loop = true; });
        fx.Play();
        host.RunSeconds(0.5f);
        var copy = GameObject.Instantiate(fx.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        // The copy took the settings but not the running state: its own half second gives about 15
        // particles at 30 per second, while the source has run for a full second and holds about
        // 30.
        copy.Play();
        host.RunSeconds(0.5f);
        Assert.InRange(copy.ParticleCount, 14, 15);
        Assert.InRange(fx.ParticleCount, 29, 30);
    }

    [Theory]
    [InlineData("Duration")]
    [InlineData("Lifetime")]
    [InlineData("SpreadAngle")]
    [InlineData("StartSpeed")]
    [InlineData("Gravity")]
    public void ANaNSetting_NeitherWedgesTheEffectNorPoisonsPositions(string field)
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Lifetime = 0.3f;
            e.Duration = 0.5f;
            e.RateOverTime = 20;
            e.Bursts = new[] { new ParticleBurst(0, 5) };
            // The name must be that of a public field. GetField returns null for a property or a
            // misspelt name, and SetValue would then throw.
            typeof(ParticleEffect).GetField(field)!.SetValue(e, float.NaN);
        });
        fx.Play();
        host.RunSeconds(0.2f);
        // With sound settings about 9 are born by now, 5 from the burst and 4 from the rate; the
        // limit of 100 catches runaway emission.
        Assert.True(fx.ParticleCount < 100);
        // One sum covers all three axes, since a NaN or infinity in any of them leaves the total
        // non-finite.
        foreach (var p in fx.Particles) Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z), $"{field}: {p.Position}");
        // Long past the 0.5 s cycle and 0.3 s lifetime, so a comparison with NaN that kept the
        // effect alive would show.
        host.RunSeconds(2f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void LocalSpace_ParticlesMoveWithTheEmitter()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.WorldSpace = false;
            e.StartSpeed = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        var world = Effect(e =>
        {
            e.StartSpeed = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        }, "world");
        fx.Play();
        world.Play();
        // Both bursts must fire while the emitters are still at the origin; only then does the
        // move below separate the two spaces. The local particle follows to x = 3, the world one
        // stays where it was born.
        host.Frame();
        fx.Transform.LocalPosition = new Vector3(3, 0, 0);
        world.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Frame();
        VectorAssert.Near(new Vector3(3, 0, 0), fx.ToWorld(fx.Particles[0].Position));
        VectorAssert.Near(Vector3.Zero, world.ToWorld(world.Particles[0].Position));
    }

    [Theory]
    [InlineData(0.1f, 0.2f)]  // a fifth of the way up its ramp
    [InlineData(0.5f, 1f)]    // at the top
    [InlineData(0.95f, 0.1f)] // nearly gone
    public void SizeOverLife_ScalesTheSizeByTheShareOfTheLifeGone(float share, float factor)
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e =>
        {
            e.Lifetime = 2;
            e.StartSize = 0.4f;
            e.EndSize = 0.4f;
            // Equal start and end sizes leave the curve as the only influence. Its tangents match
            // the slopes between the keys, so it is a straight ramp up to 1 at half life and down
            // again: 0.1 gives 0.2, and 0.95 gives 0.1.
            e.SizeOverLife = new Brickwork.Engine.Animation.AnimationCurve(
                new Brickwork.Engine.Animation.Keyframe(0f, 0f, 2f, 2f), new Brickwork.Engine.Animation.Keyframe(0.5f, 1f, 2f, -2f), new Brickwork.Engine.Animation.Keyframe(1f, 0f, -2f, -2f));
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        fx.Play();
        host.Frame();
        // The particle may already have some age after its first frame, so only the rest of the
        // wanted share of the two-second life is run.
        host.RunSeconds(share * 2 - fx.Particles[0].Age);
        float gone = fx.Particles[0].Age / 2;
        // The curve changes by 2 per unit of life, so an age error is worth 0.4 * 2 times itself
        // in size. The tolerance allows a 0.02 share for the curve plus however far the frames
        // missed the wanted age.
        Assert.Equal(0.4f * factor, fx.Particles[0].Size, 0.4f * 2 * 0.02f + 0.4f * 2 * MathF.Abs(gone - share));
    }

    [Fact]
    public void ClearOlderThan_TakesTheOldParticlesAndLeavesTheYoung()
    {
        using var host = HeadlessHost.WithoutDisk();
        var fx = Effect(e => e.Bursts = new[] { new ParticleBurst(0, 3), new ParticleBurst(0.5f, 2) });
        fx.Play();
        host.RunSeconds(0.75f);
        Assert.Equal(5, fx.ParticleCount);
        float young = fx.YoungestAge;
        Assert.InRange(young, 0.2f, 0.3f);
        // The ages are about 0.75 and 0.25, so a limit just above the youngest removes the three
        // and spares the two.
        fx.ClearOlderThan(young + 0.01f);
        Assert.Equal(2, fx.ParticleCount);
        foreach (var p in fx.Particles) Assert.True(p.Age <= young + 0.01f);
        // A negative limit lies below every age and so empties the effect. YoungestAge then reads
        // positive infinity, the minimum of no values.
        fx.ClearOlderThan(-1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Equal(float.PositiveInfinity, fx.YoungestAge);
    }
}
