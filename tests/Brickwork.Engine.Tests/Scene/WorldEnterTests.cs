/*
 * Pins down which world is current on a thread and how Singleton<T> follows it. Constructing a
 * World leaves the current one alone; Enter makes it current until the returned scope is disposed,
 * and Step does the same for its own duration. Singleton<T> reads and writes a slot in whichever
 * world is current, so switching worlds switches the answer. Tests that need to begin with no
 * current world run their body through OnFreshThread.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

public partial class WorldEnterTests
{
    private sealed partial class Keeper : Component
    {
        /// <summary>
        /// Recorded during Update, because the world that is current inside a step can't be
        /// observed from outside it.
        /// </summary>
        public World? SeenInUpdate;
        public Keeper? SeenSingleton;

        protected override void Awake() => Singleton<Keeper>.Set(this);

        protected override void Update()
        {
            SeenInUpdate = World.Current;
            SeenSingleton = Singleton<Keeper>.Get();
        }
    }

    // A thread of its own, so that no world entered by another test on a pooled thread is current.
    private static void OnFreshThread(Action body)
    {
        // An exception left unhandled on a plain thread would end the process, so it is carried
        // over and rethrown on the test's thread. Join comes before the read, so the body has
        // finished by then.
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure != null) throw new Xunit.Sdk.XunitException("On the fresh thread: " + failure);
    }

    [Fact]
    public void MakingAWorld_DoesNotMakeItCurrent_EnteringDoes_AndScopesNest() => OnFreshThread(() =>
    {
        var outer = new World();
        var inner = new World();
        Assert.Null(World.Current);
        using (outer.Enter())
        {
            Assert.Same(outer, World.Current);
            _ = new World();
            Assert.Same(outer, World.Current);
            using (inner.Enter()) Assert.Same(inner, World.Current);
            Assert.Same(outer, World.Current);
        }
        Assert.Null(World.Current);
    });

    [Fact]
    public void AWorld_IsCurrentWhileItSteps_AndTheOneBeforeComesBack() => OnFreshThread(() =>
    {
        var first = new World();
        var second = new World();
        // The object is given its world explicitly instead of relying on the current one.
        first.RegisterScene("s", _ => new GameObject(first, "k", null).AddComponent<Keeper>());
        first.LoadScene("s");
        using (second.Enter())
        {
            // The first step carries out the queued load. Both run while second is current, so
            // Keeper can see first only if Step enters it.
            first.Step(0.016f);
            first.Step(0.016f);
            Assert.Same(second, World.Current);
        }
        // No world is current here; Find works on the world it is called on.
        var keeper = first.Find("k")!.GetComponent<Keeper>()!;
        Assert.Same(first, keeper.SeenInUpdate);
        Assert.Same(keeper, keeper.SeenSingleton);
        Assert.Null(World.Current);
    });

    [Fact]
    public void Singletons_AreSlotsOfTheirOwnWorld_AndEmptyOnceTheirObjectIsGone()
    {
        // Creating a host also makes its world current, which is why the new objects below need no
        // world argument.
        using var a = HeadlessHost.WithoutDisk();
        var keeperA = new GameObject("a").AddComponent<Keeper>();
        Assert.Same(keeperA, Singleton<Keeper>.Get());

        using (var b = HeadlessHost.WithoutDisk())
        {
            // The second world has no Keeper of its own, and does not see the first's.
            Assert.Null(Singleton<Keeper>.Get());
            var keeperB = new GameObject("b").AddComponent<Keeper>();
            Assert.Same(keeperB, Singleton<Keeper>.Get());
            // Entering the first world again inside the second's lifetime brings its slot back,
            // and leaving the scope returns to the second.
            using (a.Enter()) Assert.Same(keeperA, Singleton<Keeper>.Get());
        }

        // Disposing the second host made the first world current again.
        Assert.Same(keeperA, Singleton<Keeper>.Get());
        // The slot reads empty straight after Destroy, with no frame in between, both through
        // Singleton and directly on the world.
        GameObject.Destroy(keeperA.GameObject);
        Assert.Null(Singleton<Keeper>.Get());
        Assert.Null(a.World.Singletons.Get<Keeper>());
    }

    [Fact]
    public void OutsideAnyWorld_ASingletonReadsEmpty_AndSettingItDoesNothing() => OnFreshThread(() =>
    {
        Assert.Null(World.Current);
        Assert.Null(Singleton<string>.Get());
        // With no current world there is no slot to write to, so the value is dropped and does not
        // turn up in the world created later.
        Singleton<string>.Set("x");
        Assert.Null(Singleton<string>.Get());
        var w = new World();
        using (w.Enter())
        {
            Singleton<string>.Set("y");
            Assert.Equal("y", Singleton<string>.Get());
        }
        // The value stays in the world's own slot after the scope ends, though Singleton no longer
        // reaches it.
        Assert.Equal("y", w.Singletons.Get<string>());
    });
}
