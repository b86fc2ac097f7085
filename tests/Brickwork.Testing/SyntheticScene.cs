using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Testing;

/// <summary>
/// A scene shaped like a busy level, for frame-cost and allocation measurements: 500 objects (a wall
/// of bricks under a few parents), movers with routines, and the engine's subsystems at work.
/// Shared by the frame benchmark and the steady-state allocation test.
/// </summary>
public static partial class SyntheticScene
{
    public const int Objects = 500;
    public const int Routines = 50;
    public const int ParticleEffects = 10;
    public const int Colliders = 60;
    public const int Clips = 20;

    /// <summary>Takes the clips' events (a name → method table, as game components do).</summary>
    private sealed partial class EventSink : Component, IAnimationEvents
    {
        public int Hits;

        public void RegisterAnimationEvents(AnimationEventTable table) => table.Add("Hit", OnHit);

        private void OnHit() => Hits++;
    }

    /// <summary>Counts contact beginnings.</summary>
    private sealed partial class ContactCounter : Component, ITriggerHandler
    {
        public int Contacts;

        public void OnTriggerEnter(BoxCollider other) => Contacts++;
    }

    /// <summary>Bobs its object up and down in a routine that never ends (a frame wait, then a short second wait).</summary>
    private sealed partial class Bobber : Component
    {
        public float Phase;

        protected override void Start() => StartRoutine("Bob", Bob());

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
    private sealed partial class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
    }

    /// <summary>Parts of the scene, so the benchmark can tell what costs what.</summary>
    [Flags]
    public enum Parts
    {
        Objects = 1,
        Effects = 2,
        Contacts = 4,
        Clips = 8,
        All = Objects | Effects | Contacts | Clips,
    }

    /// <summary>Builds the whole scene into the scene being built (call from a scene builder).</summary>
    public static void Build(Brickwork.Engine.Scenes.Scene scene) => Build(Parts.All);

    public static void Build(Parts parts)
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
        if ((parts & Parts.Effects) != 0) AddEffectsAndSound();
        if ((parts & (Parts.Contacts | Parts.Clips)) != 0) AddCollidersAndClips(parts);
    }

    // Sixty boxes in two rows whose bobbing and swinging keep making and ending contacts, and
    // twenty looping clips with events, as a level's trowel, bricks, hammers and markers have.
    private static void AddCollidersAndClips(Parts parts)
    {
        var swing = new AnimationClip("Swing", 1f, WrapMode.Loop)
            .Position("", (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(0.3f, 0, 0)), (1f, new Vector3(0, 0, 0)))
            .Rotation("", (0f, Quaternion.Identity), (0.5f, MathX.Euler(0, 0, 30)), (1f, Quaternion.Identity))
            .Event(0.25f, "Hit")
            .Event(0.75f, "Hit");
        var zone = new GameObject("contacts");
        zone.Transform.LocalPosition = new Vector3(0, 0, -3);
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("box" + i, zone);
            go.Transform.LocalPosition = new Vector3((i % 30) * 0.5f, i < 30 ? 0 : 0.45f, 0);
            if ((parts & Parts.Contacts) != 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.4f, 0.4f, 0.4f);
                box.IsTrigger = i % 2 == 0;
                go.AddComponent<ContactCounter>();
            }
            if (i < Clips && (parts & Parts.Clips) != 0)
            {
                var player = go.AddComponent<AnimationPlayer>();
                player.AddClip(swing);
                player.DefaultClip = swing;
                go.AddComponent<EventSink>();
            }
        }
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
    public static World CreateWorld(int warmupFrames = 120, Parts parts = Parts.All)
    {
        var world = new World();
        world.RegisterScene("synthetic", _ => Build(parts));
        world.LoadScene("synthetic");
        for (int i = 0; i < warmupFrames; i++) world.Step(1f / 60f);
        return world;
    }
}
