/*
 * Checks scene loading through a headless host whose world is driven frame by frame. LoadScene
 * only queues a registered builder, which runs during the next frame, so the tests request a
 * scene, step a frame and then look at the world. Between them they cover what a load ends or
 * keeps, whether the old scene can be garbage collected, and how an unknown name or a throwing
 * builder is reported. Ticker and Solo are probes: one logs its routine and delayed call, the
 * other claims a singleton slot when it wakes.
 */
using System.Runtime.CompilerServices;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Scene;

public partial class SceneTests
{
    private sealed partial class Ticker : Component
    {
        /// <summary>
        /// Holds one "tick" per routine step, plus "late" if the delayed call ran, so its length
        /// shows how long the component kept running.
        /// </summary>
        public readonly List<string> Log = new();

        /// <summary>
        /// StartRoutine runs the first step inside the call, so Log holds one "tick" before any
        /// further frame. Called by the test rather than from Awake, so that both tickers start
        /// just before the load.
        /// </summary>
        public void Begin()
        {
            StartRoutine("tick", Tick());
            Invoke("Late", () => Log.Add("late"), 0.5f);
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Log.Add("tick");
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void LoadScene_EndsTheOldScenesObjectsRoutinesAndDelayedCalls_ButKeepsPersistentOnes()
    {
        using var host = HeadlessHost.WithoutDisk();
        var w = host.World;
        // Filled in by the builder, so both are null until the frame after LoadScene("boot").
        Ticker? inLevel = null, service = null;
        w.RegisterScene("boot", s =>
        {
            var svc = new GameObject("service");
            service = svc.AddComponent<Ticker>();
            GameObject.DontDestroyOnLoad(svc);
            inLevel = new GameObject("levelThing").AddComponent<Ticker>();
        });
        w.RegisterScene("level", s => new GameObject("fresh"));
        w.LoadScene("boot");
        host.Frame();
        inLevel!.Begin();
        service!.Begin();
        w.LoadScene("level");
        Assert.Equal("boot", w.ActiveSceneName); // takes effect next frame
        // Must span more than the 0.5 s delay, or "late" would be missing from the surviving
        // ticker too. That one logs its first tick and then about one per frame, hence the bound
        // of 30.
        host.RunFrames(40);
        Assert.Equal("level", w.ActiveSceneName);
        Assert.True(inLevel.GameObject.IsDestroyed);
        Assert.Single(inLevel.Log); // only the step inside Begin
        Assert.True(service.Log.Count > 30);
        Assert.Contains("late", service.Log);
        Assert.DoesNotContain("late", inLevel.Log);
        Assert.Null(w.Find("levelThing"));
        Assert.NotNull(w.Find("fresh"));
        Assert.NotNull(w.Find("service"));
    }

    private sealed partial class Solo : Component
    {
        /// <summary>
        /// Awake waits until the object is active, so a Solo on an object hidden by its builder
        /// does not claim the slot.
        /// </summary>
        protected override void Awake() => Singleton<Solo>.Set(this);
    }

    // In a method of its own, so that no local of the test keeps the first level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FirstLevelsSolo(HeadlessHost host)
    {
        host.World.LoadScene("level");
        host.Frame();
        // Only the weak reference leaves this method; returning the Solo itself would keep it
        // alive and defeat the test.
        return new WeakReference(Singleton<Solo>.Get() ?? throw new InvalidOperationException("no Solo in the first level"));
    }

    [Fact]
    public void LoadScene_LeavesNothingOfTheOldSceneInMemory_EvenASingletonTheNextSceneHasNotReplacedYet()
    {
        using var host = HeadlessHost.WithoutDisk();
        var w = host.World;
        // Each level has its singleton on an object that is shown only later (as the game's trowel is).
        w.RegisterScene("level", s =>
        {
            var later = new GameObject("later");
            later.AddComponent<Solo>();
            // The count is still 0 while the first level is built, so its Solo wakes. In the
            // second level the object is hidden before Awake, which leaves the slot unclaimed.
            if (w.SceneLoadCount > 0) later.SetActive(false);
        });
        var first = FirstLevelsSolo(host);
        w.LoadScene("level");
        host.Frame();
        Assert.Null(Singleton<Solo>.Get());
        // The second collection frees objects that the first one kept only for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first level's singleton (and its scene) is still held after the next level loaded");
        w.Find("later")!.SetActive(true);
        Assert.NotNull(Singleton<Solo>.Get());
    }

    [Fact]
    public void UnknownScene_IsAContentErrorNamingIt_AndNothingChanges()
    {
        using var host = HeadlessHost.WithoutDisk();
        host.World.RegisterScene("a", s => { });
        host.World.LoadScene("a");
        host.Frame();
        // The unknown name is refused at once with false; the extra frame then shows that no load
        // was left queued.
        Assert.False(host.World.LoadScene("Levle3"));
        host.Frame();
        Assert.Equal("a", host.World.ActiveSceneName);
        Assert.Equal(1, host.World.Log.ContentErrorCount);
        Assert.Contains(host.World.Log.Recent, l => l.Contains("\"Levle3\""));
    }

    [Fact]
    public void BuilderThatThrows_IsAContentError_AndTheFrameGoesOn()
    {
        using var host = HeadlessHost.WithoutDisk();
        host.World.RegisterScene("broken", s => throw new FormatException("bad wall"));
        host.World.LoadScene("broken");
        host.Frame();
        // The scene's name becomes active even though its builder threw, and the exception's
        // message ends up in the log instead of reaching the caller of Frame.
        Assert.Equal("broken", host.World.ActiveSceneName);
        Assert.Contains(host.World.Log.Recent, l => l.Contains("bad wall"));
    }
}
