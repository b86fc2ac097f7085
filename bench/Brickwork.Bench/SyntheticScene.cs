using System.Numerics;
using Brickwork.Engine;

namespace Brickwork.Bench;

/// <summary>
/// A scene shaped like a busy level, for frame-cost and allocation measurements: 500 objects (a wall
/// of bricks under a few parents), movers with routines, and the engine's subsystems at work.
/// Shared by the frame benchmark and the steady-state allocation test.
/// </summary>
public static class SyntheticScene
{
    public const int Objects = 500;
    public const int Routines = 50;
    public const int ParticleEffects = 10;

    /// <summary>Bobs its object up and down in a routine that never ends (a frame wait, then a short second wait).</summary>
    private sealed class Bobber : Component
    {
        public float Phase;

        protected internal override void Start() => StartRoutine("Bob", Bob());

        private IEnumerator<Wait> Bob()
        {
            var basePos = Transform.LocalPosition;
            while (true)
            {
                Phase += 0.05f;
                Transform.LocalPosition = basePos + new Vector3(0, MathF.Sin(Phase) * 0.01f, 0);
                yield return Wait.Frame;
                yield return Wait.Seconds(0.02f);
            }
        }
    }

    /// <summary>Turns a little each frame (per-frame Update work).</summary>
    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
    }

    /// <summary>Builds the scene into the world's scene being built (call from a scene builder).</summary>
    public static void Build(Brickwork.Engine.Scene scene)
    {
        int made = 0;
        var wall = new GameObject("wall");
        made++;
        int routines = 0;
        for (int course = 0; made < Objects; course++)
        {
            var row = new GameObject("course" + course, wall);
            made++;
            for (int i = 0; i < 24 && made < Objects; i++)
            {
                var brick = new GameObject($"brick{course}_{i}", row);
                brick.Transform.LocalPosition = new Vector3(i * 0.25f, course * 0.1f, 0);
                if (routines < Routines && i % 2 == 0)
                {
                    brick.AddComponent<Bobber>();
                    routines++;
                }
                else if (i % 5 == 1)
                {
                    brick.AddComponent<Spinner>();
                }
                made++;
            }
        }
        AddEffectsAndSound();
    }

    private static void AddEffectsAndSound()
    {
        var fx = new GameObject("effects");
        for (int i = 0; i < ParticleEffects; i++)
        {
            var e = new GameObject("fountain" + i, fx).AddComponent<ParticleEffect>();
            e.Transform.LocalPosition = new Vector3(i, 0, 2);
            e.Loop = true;
            e.Duration = 2f;
            e.RateOverTime = 30f;
            e.MaxParticles = 80;
            e.Gravity = 4f;
            e.EndSize = 0.02f;
            e.PlayOnEnable = true;
            e.Seed = i + 1;
        }
        // Two channels, as the game has: a looping effect and the music.
        var pcm = new float[44100];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = MathF.Sin(i * 0.05f) * 0.2f;
        var clip = new AudioClip("tone", pcm);
        for (int i = 0; i < 2; i++)
        {
            var src = new GameObject("channel" + i, fx).AddComponent<AudioSource>();
            src.Clip = clip;
            src.Loop = true;
            src.PlayOnAwake = true;
        }
    }

    /// <summary>A world with the scene loaded and warmed up.</summary>
    public static World CreateWorld(int warmupFrames = 120)
    {
        var world = new World();
        world.RegisterScene("synthetic", Build);
        world.LoadScene("synthetic");
        for (int i = 0; i < warmupFrames; i++) world.Step(1f / 60f);
        return world;
    }
}
