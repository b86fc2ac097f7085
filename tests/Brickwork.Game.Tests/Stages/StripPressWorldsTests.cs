/*
 * Runs one switching loop on two threads, each with a StageRun built inside it, and carries
 * trouble back as text. Switch gathers the strips from the roots of its active scene, flips them
 * on and off, and reads the box colliders back after each flip; null means every flip held. The
 * test passes when both tasks end in null.
 */
using Brickwork.Engine.Collision;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Worlds stepping side by side on threads of their own (the fuzzer's bot games, the test run) keep their strips apart.</summary>
public class StripPressWorldsTests
{
    // A course of three, so a world holds three strips, each with its bed and its lump to switch.
    private const string Course = """{ "wall": { "courses": [ { "bricks": 3 } ] } }""";

    [Fact]
    public async Task StripsSwitchedInTwoWorldsAtOnce_EachHasEveryPressAreaAsSet()
    {
        // Holds each thread until the other has built its world and found its strips, so the two
        // loops overlap instead of running one after the other.
        using var start = new Barrier(2);
        string? Switch()
        {
            using var run = new StageRun(Course);
            var strips = new List<CementSwipeController>();
            var scene = run.World.ActiveScene;
            for (int r = 0; r < scene.RootCount; r++)
            {
                var found = new List<CementSwipeController>();
                scene.GetRoot(r).GetComponentsInChildren(found, includeInactive: true);
                strips.AddRange(found);
            }
            if (strips.Count != 3) return $"{strips.Count} strips";
            var boxes = new List<BoxCollider>();
            start.SignalAndWait();
            for (int i = 0; i < 20_000; i++)
            {
                // Even steps ask for on and odd ones for off, so a box still in the previous
                // step's state is caught.
                bool on = i % 2 == 0;
                foreach (var strip in strips)
                {
                    strip.Pressable(on);
                    boxes.Clear();
                    strip.GameObject.GetComponents(boxes);
                    if (boxes.Count != 2) return $"a strip with {boxes.Count} press areas";
                    foreach (var box in boxes)
                        if (box.Enabled != on) return $"switch {i}: a press area of {strip.GameObject.Name} left {(on ? "off" : "on")}";
                }
            }
            return null;
        }
        // Turns an exception into the returned text, so the null assertion shows its type and
        // message.
        string? Guarded()
        {
            try { return Switch(); }
            catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
        }
        var a = Task.Factory.StartNew(Guarded, TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(Guarded, TaskCreationOptions.LongRunning);
        Assert.Null(await a);
        Assert.Null(await b);
    }
}
