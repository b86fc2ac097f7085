/*
 * Checks the praise pop-ups: which one ShoveWow picks for a type, and how long it stays up. Rig
 * builds a Wow with small, big and single pop-ups, all hidden, on a headless host. Tests call
 * ShoveWow, read the choice from CurWow, and run host time in fractions of Wait to land just
 * before or after a pop-up should go. Each new call replaces the wait of the one before.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Interface;

public class WowTests
{
    /// <summary>
    /// Show time in seconds given to each Wow, kept here so that the time steps in the tests scale
    /// with it.
    /// </summary>
    private const float Wait = 1f;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Wow Wow;
        public readonly List<GameObject> Small = new();
        public readonly List<GameObject> Big = new();
        public readonly GameObject Obj;

        /// <summary>
        /// A count of 0 leaves that list empty, which the content error test relies on.
        /// </summary>
        public Rig(int small = 2, int big = 3)
        {
            var go = new GameObject("Praise");
            Wow = new Wow { TimeWaitWow = Wait };
            for (int i = 0; i < small; i++) Small.Add(PopUp(go, "Small" + i));
            for (int i = 0; i < big; i++) Big.Add(PopUp(go, "Big" + i));
            Obj = PopUp(go, "Obj");
            // Lists and ObjWow are filled before the component is added, so it wakes with its
            // content complete.
            Wow.ListSmallWow.AddRange(Small);
            Wow.ListBigWow.AddRange(Big);
            Wow.ObjWow = Obj;
            go.AddComponent(Wow);
            Host.Frame();
        }

        private static GameObject PopUp(GameObject parent, string name)
        {
            var p = new GameObject(name, parent);
            // Pop-ups start hidden, so Shown counts only what ShoveWow has brought up.
            p.SetActive(false);
            return p;
        }

        public int Shown()
        {
            int n = 0;
            foreach (var p in Small) if (p.ActiveSelf) n++;
            foreach (var p in Big) if (p.ActiveSelf) n++;
            if (Obj.ActiveSelf) n++;
            return n;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TwoBigWithinTheTime_TheFirstGoesAtTheSecondCall_AndTheSecondStaysItsFullTime()
    {
        using var rig = new Rig();
        rig.Wow.ShoveWow("big");
        var first = rig.Wow.CurWow!;
        Assert.Contains(first, rig.Big);
        Assert.True(first.ActiveSelf);
        // With a wait of 1 the second call comes at 0.6. The next check, at 1.2, is past the first
        // call's end at 1.0, and the last, at 1.7, is past the second's end at 1.6.
        rig.Host.RunSeconds(Wait * 0.6f);

        rig.Wow.ShoveWow("big");
        var second = rig.Wow.CurWow!;
        Assert.Contains(second, rig.Big);
        Assert.True(second.ActiveSelf);
        Assert.Equal(1, rig.Shown()); // the first is down (unless the same one was picked again)

        // The first call's wait would have ended here; the second pop-up is still up.
        rig.Host.RunSeconds(Wait * 0.6f);
        Assert.True(second.ActiveSelf);
        rig.Host.RunSeconds(Wait * 0.5f);
        Assert.Equal(0, rig.Shown());
    }

    /// <summary>
    /// Type names are case-sensitive: "Big" counts as unknown, just like an empty string or null.
    /// </summary>
    [Theory]
    [InlineData("Big")]
    [InlineData("")]
    [InlineData(null)]
    public void AnUnknownType_ShowsTheLastPopUpAgain_ForTheFullTime(string? type)
    {
        using var rig = new Rig();
        rig.Wow.ShoveWow("small");
        var small = rig.Wow.CurWow!;
        rig.Host.RunSeconds(Wait * 0.5f);

        rig.Wow.ShoveWow(type);
        Assert.Same(small, rig.Wow.CurWow);
        Assert.True(small.ActiveSelf);
        // The repeat call came at 0.5, so this is 1.4, past the first end at 1.0 but short of the
        // new one at 1.5. The last step reaches 1.6.
        rig.Host.RunSeconds(Wait * 0.9f);
        Assert.True(small.ActiveSelf);
        rig.Host.RunSeconds(Wait * 0.2f);
        Assert.False(small.ActiveSelf);
    }

    [Fact]
    public void Obj_ShowsTheOneFixedPopUp_AndAnUnknownTypeFirstShowsNothing()
    {
        using var rig = new Rig();
        // With no earlier pop-up to repeat, an unknown type leaves CurWow null and must not throw.
        rig.Wow.ShoveWow("nothing yet");
        Assert.Null(rig.Wow.CurWow);
        Assert.Equal(0, rig.Shown());

        rig.Wow.ShoveWow("obj");
        Assert.Same(rig.Obj, rig.Wow.CurWow);
        Assert.True(rig.Obj.ActiveSelf);
        Assert.Equal(1, rig.Shown());
    }

    [Fact]
    public void AnEmptyList_IsAContentError_AndKeepsThePopUpItHad()
    {
        using var rig = new Rig(small: 1, big: 0);
        rig.Wow.ShoveWow("small");
        var small = rig.Wow.CurWow;
        rig.Wow.ShoveWow("big");
        // The failed pick is logged as one content error and leaves CurWow as it was, with no
        // exception.
        Assert.Same(small, rig.Wow.CurWow);
        Assert.Equal(1, rig.Host.World.Log.ContentErrorCount);
    }

    [Fact]
    public void EveryPopUpOfAList_CanBePicked()
    {
        using var rig = new Rig(small: 3);
        var seen = new HashSet<GameObject>();
        // Sixty picks from three pop-ups make it very unlikely that an even choice misses one,
        // while a pick that never reaches the first or last entry would fail.
        for (int i = 0; i < 60; i++)
        {
            rig.Wow.ShoveWow("small");
            seen.Add(rig.Wow.CurWow!);
        }
        Assert.Equal(3, seen.Count);
    }
}
