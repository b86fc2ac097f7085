/*
 * Exercises routine bodies that are reused from a pool instead of being created as iterators.
 * Counter hands a CountBody from its pool to StartRoutine, and the world then resumes that body
 * once per step until Resume returns false or the routine is stopped by name. The tests compare
 * Counted and Ended, which all runs of one Counter share, with the number of live routines in the
 * world.
 */
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Testing;

namespace Brickwork.Engine.Tests.Timing;

/// <summary>Reusable routine bodies: they run as iterator routines do, overlap safely, and starting them in play allocates nothing.</summary>
public class RoutineBodyTests
{
    /// <summary>Counts to <see cref="Steps"/>, a frame wait between counts; a start may overlap a running one.</summary>
    private sealed class Counter : Component
    {
        public const int Steps = 3;
        /// <summary>
        /// Counted rises on each resume, Ended only when a run reaches its last step, so a stopped
        /// run never adds to Ended.
        /// </summary>
        public int Counted, Ended;
        private readonly RoutinePool<Counter, CountBody> bodies = new(2);

        public void Go() => StartRoutine("Count", bodies.Next(this));

        private sealed class CountBody : RoutineBody<Counter>
        {
            protected override bool Resume(ref int step, out Wait wait)
            {
                // An out parameter must be set on every path, including the last one, where no
                // further wait follows.
                wait = Wait.Frame;
                Owner.Counted++;
                // The step lives in the caller's ref variable: it goes 0 to 1 and 1 to 2 with a
                // wait after each, then 2 to 3 ends the run.
                if (++step < Steps) return true;
                Owner.Ended++;
                return false;
            }
        }
    }

    /// <summary>
    /// The scene callback fills counter, and it must have run by the time the step returns, since
    /// the result is handed out without a null check.
    /// </summary>
    private static (World, Counter) Scene()
    {
        var world = new World();
        Counter? counter = null;
        world.RegisterScene("s", _ => counter = new GameObject("c").AddComponent<Counter>());
        world.LoadScene("s");
        world.Step(1f / 60f);
        return (world, counter!);
    }

    [Fact]
    public void ABody_RunsItsFirstStepInsideTheStart_ThenOneStepAFrame_AndIsFreeAfterItsEnd()
    {
        var (world, c) = Scene();
        using var _ = world.Enter();
        c.Go();
        Assert.Equal(1, c.Counted);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(Counter.Steps, c.Counted);
        Assert.Equal(1, c.Ended);
        Assert.Equal(0, world.Routines.Count);
        Assert.False(c.IsRoutineRunning("Count"));
    }

    [Fact]
    public void OverlappingStarts_RunSideBySide_AndAStopEndsEveryRunOfTheName()
    {
        var (world, c) = Scene();
        using var _ = world.Enter();
        c.Go();
        world.Step(1f / 60f);
        c.Go(); // the first is still running: the second gets a body of its own
        Assert.Equal(2, world.Routines.Count);
        world.Step(1f / 60f);
        // The first run has made its third count, while the second, started a frame later, has
        // made two.
        Assert.Equal(1, c.Ended);
        c.Go();
        c.StopRoutine("Count");
        world.Step(1f / 60f);
        Assert.Equal(0, world.Routines.Count);
        // Still 1: the stop caught the second and third runs before their last step.
        Assert.Equal(1, c.Ended);
        // Stopped bodies are free again: three more runs to their end.
        for (int i = 0; i < 3; i++) c.Go();
        for (int i = 0; i < Counter.Steps; i++) world.Step(1f / 60f);
        Assert.Equal(4, c.Ended);
    }

    [Fact]
    public void StartingAndEndingBodies_InSteadyFrames_AllocatesNothing()
    {
        var (world, c) = Scene();
        using var _ = world.Enter();
        // Warm-up: one-time allocations and pool growth happen here, outside the measured part.
        for (int i = 0; i < 50; i++)
        {
            c.Go();
            world.Step(1f / 60f);
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                c.Go();
                // Each stop catches two live runs, the one just started and the one from the frame
                // before, so stopped bodies are recycled under measurement too.
                if (i % 7 == 0) c.StopRoutine("Count");
                world.Step(1f / 60f);
            }
        }));
        // Guards against a zero that only means nothing ran: 5 of every 7 starts finish, about 714
        // per 1000.
        Assert.True(c.Ended > 500);
    }
}
