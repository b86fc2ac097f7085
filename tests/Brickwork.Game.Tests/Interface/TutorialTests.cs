/*
 * Checks the two tutorial hints: when each shows, how long it stays, and that each shows once per
 * data folder. Rig puts a Tutorial with two bare hint objects on a headless host and runs one
 * frame, so tests start with both hints hidden. They then call ShowTutor, run host time past the
 * five-second wait and read the hints' active state and the stored keys.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Interface;

public class TutorialTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Tutorial Tutorial;

        /// <summary>
        /// Two rigs given the same folder share their prefs, which stands in for restarting the
        /// app.
        /// </summary>
        public Rig(string? dataDir = null)
        {
            Host = new HeadlessHost(dataDir: dataDir);
            var go = new GameObject("Tutorial");
            // The hint objects are set before the component is added, because it hides them as it
            // wakes.
            Tutorial = new Tutorial { _tutor1 = new GameObject("Tutor1", go), _tutor2 = new GameObject("Tutor2", go) };
            go.AddComponent(Tutorial);
            Host.Frame();
        }

        public bool One => Tutorial._tutor1!.ActiveSelf;
        public bool Two => Tutorial._tutor2!.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void BothHintsHide_BeforeTheFirstFrame()
    {
        using var rig = new Rig();
        Assert.False(rig.One);
        Assert.False(rig.Two);
    }

    [Fact]
    public void HintOne_ShowsOncePerDevice_EvenAcrossARestartOfTheApp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickwork-tutor-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = new Rig(dir))
            {
                rig.Tutorial.ShowTutor(1);
                Assert.True(rig.One);
                Assert.Equal(1, Prefs.GetInt(PrefKeys.Tutor1, 0));
                Assert.Equal(0, Prefs.GetInt(PrefKeys.Tutor2, 0));
                // 4.9 and then 5.1 seconds after the call bracket the five-second wait.
                rig.Host.RunSeconds(4.9f);
                Assert.True(rig.One);
                rig.Host.RunSeconds(0.2f);
                Assert.False(rig.One);
                // The key was stored when the hint first showed, so a second call within the same
                // run shows nothing either.
                rig.Tutorial.ShowTutor(1);
                Assert.False(rig.One);
            }
            using (var again = new Rig(dir))
            {
                again.Tutorial.ShowTutor(1);
                Assert.False(again.One);
                again.Tutorial.ShowTutor(2); // the other hint has its own key
                Assert.True(again.Two);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HintTwoThreeSecondsAfterHintOne_HidesOneAtOnce_AndGoesWithTheEarlierWait()
    {
        using var rig = new Rig();
        rig.Tutorial.ShowTutor(1);
        rig.Host.RunSeconds(3f);
        rig.Tutorial.ShowTutor(2);
        Assert.False(rig.One);
        Assert.True(rig.Two);
        // Hint two came at 3 seconds, so this reaches 4.9 and the next step 5.1. The first call's
        // wait ends at 5 and hides hint two after only about two seconds.
        rig.Host.RunSeconds(1.9f);
        Assert.True(rig.Two);
        rig.Host.RunSeconds(0.2f); // five seconds after the first call
        Assert.False(rig.Two);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    public void AnotherNumber_HidesBoth_AndStoresNothing(int x)
    {
        using var rig = new Rig();
        // Hint one is switched on by hand, so the check below proves that ShowTutor hides it, not
        // just that it stayed hidden.
        rig.Tutorial._tutor1!.SetActive(true);
        rig.Tutorial.ShowTutor(x);
        Assert.False(rig.One);
        Assert.False(rig.Two);
        Assert.False(Prefs.HasKey(PrefKeys.Tutor1));
        Assert.False(Prefs.HasKey(PrefKeys.Tutor2));
    }
}
