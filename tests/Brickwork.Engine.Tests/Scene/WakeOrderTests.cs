using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>What a game component finds of the scene from its Awake, OnEnable and OnDisable.</summary>
public partial class WakeOrderTests
{
    private sealed partial class Looker : Component
    {
        public Action<Looker>? OnAwake, OnDisabled;
        public readonly List<string> Seen = new();

        protected override void Awake() => OnAwake?.Invoke(this);
        protected override void OnDisable() => OnDisabled?.Invoke(this);
    }

    private sealed partial class Worker : Component
    {
        public int Steps;
        public bool AwokeAfterRoutine;

        protected override void Awake() => AwokeAfterRoutine = Steps > 0;

        public IEnumerator<Wait> Count()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Frame;
            }
        }
    }

    /// <summary>
    /// Builds a looker, a camera, a worker, a collider and a player with a default clip in the order
    /// and nesting <paramref name="layout"/> gives: one letter per object (L looker, C camera, W worker,
    /// B collider, A player); ">" makes the next object a child of the previous one, "," a new root.
    /// </summary>
    private static void Build(string layout, Action<Looker> awake)
    {
        GameObject? previous = null;
        bool nest = false;
        foreach (var ch in layout)
        {
            if (ch == '>') { nest = true; continue; }
            if (ch == ',') { nest = false; continue; }
            var go = new GameObject(ch.ToString(), nest ? previous : null);
            nest = false;
            switch (ch)
            {
                case 'L': go.AddComponent(new Looker { OnAwake = awake }); break;
                case 'C': go.AddComponent(new Camera()); break;
                case 'W': go.AddComponent(new Worker()); break;
                case 'B': go.AddComponent(new BoxCollider()); break;
                case 'A': go.AddComponent(new AnimationPlayer { DefaultClip = new AnimationClip("intro", 1f) }); break;
            }
            previous = go;
        }
    }

    [Theory]
    [InlineData("L,C,W,B,A")]       // the looker built first of all
    [InlineData("C,W,B,A,L")]       // built last
    [InlineData("L>C>W>B>A")]       // everything below the looker
    [InlineData("C>W>B>A>L")]       // the looker deepest
    [InlineData("W>L,B>A,C")]       // mixed
    public void OnSceneLoad_EveryAwakeFindsTheCameraColliderPlayerAndCanStartRoutinesElsewhere(string layout)
    {
        using var host = HeadlessHost.WithoutDisk();
        var w = host.World;
        Worker? worker = null;
        Routine? started = null;
        bool sawCamera = false, sawCollider = false, sawClip = false, workerActive = false;
        w.RegisterScene("level", _ => Build(layout, l =>
        {
            sawCamera = Camera.Main != null;
            var world = l.World;
            sawCollider = world.Physics.Colliders.Count == 1;
            sawClip = world.Find("A")!.GetComponent<AnimationPlayer>()!.IsPlaying("intro");
            worker = world.Find("W")!.GetComponent<Worker>();
            workerActive = worker!.GameObject.ActiveInHierarchy;
            started = worker.StartRoutine("count", worker.Count());
        }));
        w.LoadScene("level");
        host.Frame();

        Assert.True(sawCamera);
        Assert.True(sawCollider);
        Assert.True(sawClip);
        Assert.True(workerActive);
        Assert.NotNull(started);
        host.RunFrames(3);
        Assert.True(worker!.Steps >= 3); // the routine runs on
        Assert.Equal(0, w.Log.CountOf("Routine \"count\" not started: 'W' is inactive (Worker)."));
    }

    [Fact]
    public void ARoutineStartedOnANotYetWokenComponent_SurvivesItsWaking()
    {
        using var host = HeadlessHost.WithoutDisk();
        var w = host.World;
        Worker? worker = null;
        w.RegisterScene("level", _ => Build("L,W", l =>
        {
            worker = l.World.Find("W")!.GetComponent<Worker>();
            worker!.StartRoutine("count", worker.Count());
        }));
        w.LoadScene("level");
        host.RunFrames(3);
        Assert.True(worker!.AwokeAfterRoutine); // its Awake came after the routine's first step
        Assert.True(worker.IsRoutineRunning("count"));
        Assert.Equal(3, worker.Steps); // the step inside the call, then one per later frame
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingOrCopyingAHierarchy_RegistersItsPartsBeforeItsFirstAwake(bool copy)
    {
        using var host = HeadlessHost.WithoutDisk();
        int colliders = -1;
        bool sawCamera = false;
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var root = new GameObject("root", holder);
        // The looker sits above the parts it looks for.
        root.AddComponent(new Looker
        {
            OnAwake = l =>
            {
                colliders = l.World.Physics.Colliders.Count;
                sawCamera = Camera.Main != null;
            },
        });
        new GameObject("eye", root).AddComponent(new Camera());
        new GameObject("box", root).AddComponent(new BoxCollider());

        // The copy wakes inside Instantiate; the original stays hidden under its holder.
        if (copy) GameObject.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        else holder.SetActive(true);
        Assert.Equal(1, colliders);
        Assert.True(sawCamera);
    }

    [Fact]
    public void Hiding_RunsTheGamesOnDisableWhileTheHierarchysPartsAreStillThere()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        var eye = new GameObject("eye", root);
        eye.AddComponent(new Camera());
        bool sawCamera = false;
        int colliders = -1;
        // The looker comes after the camera and the collider, in its own object and on the camera's.
        eye.AddComponent(new BoxCollider());
        eye.AddComponent(new Looker
        {
            OnDisabled = l =>
            {
                sawCamera = Camera.Main != null;
                colliders = l.World.Physics.Colliders.Count;
            },
        });
        host.Frame();
        root.SetActive(false);
        Assert.True(sawCamera);
        Assert.Equal(1, colliders);
        Assert.Null(Camera.Main);
        Assert.Empty(host.World.Physics.Colliders);
    }
}
