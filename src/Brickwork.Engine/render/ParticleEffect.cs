using System.Numerics;
using System.Runtime.CompilerServices;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Render;

/// <summary>
/// An emitter of sprites, simulated by the engine in frame phase 9 with scaled time (a time scale of 0
/// freezes it) and drawn by the backend from <see cref="Particles"/>. Particles live in a pool of
/// <see cref="MaxParticles"/> made when the effect first plays; what does not fit is not emitted. Each
/// effect draws from its own generator seeded by <see cref="Seed"/>, so a run repeats exactly.
/// <para>An emission cycle lasts <see cref="Duration"/> seconds: particles come at
/// <see cref="RateOverTime"/> per second and in the <see cref="Bursts"/> (whose times lie in
/// [0, Duration)); with <see cref="Loop"/> the cycle starts over, otherwise emission ends.</para>
/// </summary>
public sealed partial class ParticleEffect : Component
{
    // ---- emission ----
    public float Duration = 1f;
    public bool Loop;
    public float RateOverTime = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    /// <summary>Plays each time the effect is enabled on an active object (scene load included).</summary>
    public bool PlayOnEnable;

    /// <summary>The size of the pool, taken when the effect plays.</summary>
    public int MaxParticles = 100;

    /// <summary>The generator's seed; 0 takes the next seed of the world's sequence when the effect first plays.</summary>
    public int Seed;

    // ---- shape ----

    /// <summary>The axis particles leave along, in the object's space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half angle of the cone around <see cref="Direction"/> in degrees, 0 (a line) to 180 (all round).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Particles start anywhere within a ball of this radius around the object (0: at its origin).</summary>
    public float ShapeRadius;

    // ---- each particle ----
    public float Lifetime = 1f;

    /// <summary>0..1: each lifetime is <see cref="Lifetime"/> give or take this fraction.</summary>
    public float LifetimeRandomness;

    public float StartSpeed = 2f;

    /// <summary>0..1: each start speed is <see cref="StartSpeed"/> give or take this fraction.</summary>
    public float SpeedRandomness;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity;

    public float StartSize = 0.1f;
    public float EndSize = 0.1f;

    /// <summary>A factor on the size over each particle's life (the curve's time 0..1 is the share of its lifetime gone); none: 1 throughout. A pop-up grows in and shrinks away on it.</summary>
    public AnimationCurve? SizeOverLife;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>When not empty, each particle starts in one of these colours and keeps it, fading to <see cref="EndColor"/>'s alpha.</summary>
    public Color[] Palette = Array.Empty<Color>();

    public bool RandomRotation;

    /// <summary>Each particle turns at up to this many degrees per second, either way.</summary>
    public float SpinSpeed;

    public ParticleSprite Sprite = ParticleSprite.SoftDot;

    /// <summary>
    /// True: particles stay where they were emitted when the object moves. False: they move with it, and
    /// their positions are in the object's space (position and rotation; see <see cref="ToWorld"/>).
    /// </summary>
    public bool WorldSpace = true;

    // ---- state ----
    [OwnPerCopy] private Particle[]? pool;
    private int alive;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;
    private ParticleRandom random;
    private bool seeded;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || alive > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => alive;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles, for drawing (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => pool == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(pool, 0, alive);

    /// <summary>A particle position in world space.</summary>
    public Vector3 ToWorld(Vector3 particlePosition) =>
        WorldSpace ? particlePosition : Transform.Position + Vector3.Transform(particlePosition, Transform.Rotation);

    /// <summary>
    /// Starts an emission cycle, from the next particle phase on. Already emitting: goes on as it is.
    /// Particles still alive from an earlier cycle stay. On an object that is not active, nothing happens.
    /// </summary>
    public void Play()
    {
        if (!CanRun()) return;
        Prepare();
        if (emitting) return;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    /// <summary>Removes every live particle (emission goes on if it was on).</summary>
    public void Clear() => alive = 0;

    /// <summary>Removes the live particles older than <paramref name="age"/> seconds; younger ones live on.</summary>
    public void ClearOlderThan(float age)
    {
        if (pool == null) return;
        int n = alive;
        for (int i = 0; i < n;)
        {
            if (pool[i].Age > age) pool[i] = pool[--n];
            else i++;
        }
        alive = n;
    }

    /// <summary>The age of the youngest live particle; +∞ with none.</summary>
    public float YoungestAge
    {
        get
        {
            float young = float.PositiveInfinity;
            for (int i = 0; i < alive; i++) young = MathF.Min(young, pool![i].Age);
            return young;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, outside any cycle (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        if (!CanRun() || count <= 0) return;
        Prepare();
        var frame = new Frame(this);
        for (int i = 0; i < count; i++) if (!Spawn(ref frame, 0)) break;
    }

    internal override void EngineEnable()
    {
        World.Rendering.Add(this);
        if (PlayOnEnable) Play();
    }

    internal override void EngineDisable()
    {
        World.Rendering.Remove(this);
        emitting = false;
        alive = 0;
    }

    internal override void EngineAfterCopy()
    {
        // A copy starts from nothing: no particles, its own pool and generator.
        pool = null;
        EngineAfterRefresh();
    }

    // A reserved copy keeps the pool it was made with (sized again if the original's maximum changed).
    internal override void EngineAfterRefresh()
    {
        alive = 0;
        if (pool != null) MakePool();
        emitting = false;
        cycleTime = 0;
        emitDebt = 0;
        seeded = false;
    }

    internal override void EngineSceneBuilt() => MakePool();

    private bool CanRun() => owner != null && !owner.destroyed && owner.ActiveInHierarchy && Enabled;

    private void Prepare()
    {
        if (!seeded)
        {
            random = new ParticleRandom(Seed != 0 ? Seed : World.Particles.NextSeed());
            seeded = true;
        }
        MakePool();
    }

    private void MakePool()
    {
        int cap = Math.Max(0, MaxParticles);
        if (pool != null && pool.Length == cap) return;
        var fresh = new Particle[cap];
        int keep = Math.Min(alive, cap);
        if (pool != null) Array.Copy(pool, fresh, keep);
        pool = fresh;
        alive = keep;
    }

    /// <summary>One particle step of <paramref name="dt"/> scaled seconds (frame phase 9).</summary>
    internal void Simulate(float dt)
    {
        // An effect with nothing in the air and nothing to emit (most of them, most of the time) has nothing to do.
        if (pool == null || !(dt > 0) || (alive == 0 && !emitting)) return;
        // The emitter's pose and aim matter only to new particles; falling needs gravity alone.
        var fall = Fall() * dt;
        float startSize = StartSize, sizeChange = EndSize - StartSize;
        var sizeCurve = SizeOverLife;
        var particles = pool;
        int n = alive;
        for (int i = 0; i < n;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--n];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            Shade(ref p, startSize, sizeChange, sizeCurve);
            i++;
        }
        alive = n;
        if (emitting)
        {
            var frame = new Frame(this);
            EmitOver(ref frame, dt);
        }
    }

    /// <summary>Gravity in the particles' space (world, or the emitter's).</summary>
    private Vector3 Fall()
    {
        var g = new Vector3(0, float.IsFinite(Gravity) ? -Gravity : 0, 0);
        return WorldSpace ? g : Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
    }

    /// <summary>Emission over one frame: bursts and rate within the cycle, wrapping when it loops.</summary>
    private void EmitOver(ref Frame frame, float dt)
    {
        // Written so that a NaN from content reads as the shortest cycle instead of spinning here.
        float duration = Duration > 1e-3f ? Duration : 1e-3f;
        float rate = RateOverTime > 0 && float.IsFinite(RateOverTime) ? RateOverTime : 0;
        float start = cycleTime;
        float remaining = dt;
        float consumed = 0; // seconds of this frame before the current segment
        for (int guard = 0; guard < 1000; guard++)
        {
            float end = MathF.Min(start + remaining, duration);
            float length = end - start;
            var bursts = Bursts;
            if (bursts != null)
            {
                for (int b = 0; b < bursts.Length; b++)
                {
                    var burst = bursts[b];
                    // Written so that a burst at NaN never fires, instead of firing in every frame.
                    if (!(burst.Time >= start && burst.Time < end)) continue;
                    float age = dt - consumed - (burst.Time - start);
                    for (int k = 0; k < burst.Count; k++) if (!Spawn(ref frame, age)) break;
                }
            }
            if (rate > 0 && length > 0)
            {
                float before = emitDebt;
                emitDebt += rate * length;
                int n = (int)emitDebt;
                // Each particle is born when the running total crosses a whole number, and has aged since.
                for (int k = 1; k <= n; k++) if (!Spawn(ref frame, dt - consumed - (k - before) / rate)) break;
                emitDebt -= n;
            }
            consumed += length;
            remaining -= length;
            if (end < duration)
            {
                cycleTime = end;
                return;
            }
            if (!Loop)
            {
                emitting = false;
                cycleTime = duration;
                return;
            }
            start = 0;
            cycleTime = 0;
            if (remaining <= 0) return;
        }
    }

    /// <summary>What every particle born in one call shares: the emitter's pose, aim and gravity.</summary>
    private readonly struct Frame
    {
        public readonly Vector3 Origin;
        public readonly Quaternion Aim;
        public readonly Vector3 Gravity;
        public readonly float CosSpread;

        public Frame(ParticleEffect e)
        {
            var dir = e.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(e.Direction) : Vector3.UnitY;
            var aim = FromUp(dir);
            Gravity = e.Fall();
            if (e.WorldSpace)
            {
                Origin = e.Transform.Position;
                Aim = Quaternion.Normalize(e.Transform.Rotation * aim);
            }
            else
            {
                Origin = Vector3.Zero;
                Aim = aim;
            }
            float spread = e.SpreadAngle >= 0 ? MathF.Min(e.SpreadAngle, 180f) : 0f; // NaN: a line
            CosSpread = MathF.Cos(spread * MathX.Deg2Rad);
        }

        /// <summary>The rotation that turns +y onto <paramref name="dir"/> (unit).</summary>
        private static Quaternion FromUp(Vector3 dir)
        {
            float d = dir.Y;
            if (d > 0.999999f) return Quaternion.Identity;
            if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
        }
    }

    /// <summary>Adds a particle that was born <paramref name="age"/> seconds ago; false when the pool is full.</summary>
    private bool Spawn(ref Frame frame, float age)
    {
        if (pool == null || alive >= pool.Length) return false;
        if (!(age > 0)) age = 0; // NaN too: a particle of NaN age would never die

        // Direction: uniform over the cone's cap around +y, then aimed.
        float cosTheta = 1f - random.Value() * (1f - frame.CosSpread);
        float sinTheta = MathF.Sqrt(MathF.Max(0, 1f - cosTheta * cosTheta));
        float phi = random.Value() * 2f * MathF.PI;
        var dir = Vector3.Transform(new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi)), frame.Aim);

        var origin = frame.Origin;
        if (ShapeRadius > 0)
        {
            float cz = random.Signed();
            float sz = MathF.Sqrt(MathF.Max(0, 1f - cz * cz));
            float a = random.Value() * 2f * MathF.PI;
            float r = ShapeRadius * MathF.Cbrt(random.Value());
            var offset = new Vector3(sz * MathF.Cos(a), cz, sz * MathF.Sin(a)) * r;
            origin += WorldSpace ? Vector3.Transform(offset, Transform.Rotation) : offset;
        }

        float speed = StartSpeed * (1f + Math.Clamp(SpeedRandomness, 0f, 1f) * random.Signed());
        if (!(speed >= 0) || float.IsInfinity(speed)) speed = 0;
        float life = Lifetime * (1f + Math.Clamp(LifetimeRandomness, 0f, 1f) * random.Signed());
        if (!(life > 1e-3f)) life = 1e-3f; // a NaN lifetime would never end and fill the pool
        Color startColor = StartColor, endColor = EndColor;
        var palette = Palette;
        if (palette != null && palette.Length > 0)
        {
            startColor = palette[random.Below(palette.Length)];
            endColor = startColor.WithAlpha(EndColor.A);
        }
        float rotation = RandomRotation ? random.Value() * 360f : 0f;
        float spin = SpinSpeed * random.Signed();
        if (age >= life) return true; // born and gone within this frame

        var v = dir * speed;
        ref var p = ref pool[alive++];
        p.Age = age;
        p.Lifetime = life;
        p.Position = origin + v * age + frame.Gravity * (0.5f * age * age);
        p.Velocity = v + frame.Gravity * age;
        p.Rotation = rotation + spin * age;
        p.Spin = spin;
        p.StartColor = startColor;
        p.EndColor = endColor;
        Shade(ref p, StartSize, EndSize - StartSize, SizeOverLife);
        return true;
    }

    // Size and colour at the particle's age: the blends of MathX.Lerp and Color.Lerp, written out
    // (colour channels as one vector) because they run for every live particle in every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Shade(ref Particle p, float startSize, float sizeChange, AnimationCurve? sizeCurve)
    {
        float t = p.Age / p.Lifetime;
        if (!(t > 0)) t = 0;
        else if (t > 1) t = 1;
        p.Size = startSize + sizeChange * t;
        if (sizeCurve != null) p.Size *= sizeCurve.Evaluate(t);
        ref var from = ref Unsafe.As<Color, Vector4>(ref p.StartColor);
        ref var to = ref Unsafe.As<Color, Vector4>(ref p.EndColor);
        Unsafe.As<Color, Vector4>(ref p.Color) = from + (to - from) * t;
    }
}
