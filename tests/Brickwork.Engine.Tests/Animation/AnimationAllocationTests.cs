/*
 * Holds the animation system to zero allocation per frame once it is warm. Twenty looping players
 * and one triggered animator run together in a headless host, covering several track kinds, events
 * and transitions. The counters receive the events and prove that the measured frames did real
 * work.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

public partial class AnimationAllocationTests
{
    private sealed partial class Counter : Component, IAnimationEvents
    {
        public int Steps, Hits;

        public void RegisterAnimationEvents(AnimationEventTable table)
        {
            // "Unheard" is left out on purpose: the clips raise it with no handler, which is the
            // content error that the warm-up gets out of the way.
            table.Add("Step", () => Steps++);
            table.Add("Hit", () => Hits++);
        }
    }

    [Fact]
    public void TwentyClipsWithEvents_AndAnAnimatorWithTriggers_AllocateNothingFrameAfterFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var counters = new List<Counter>();
        // Lengths run from 0.2 to 0.39 seconds and speeds from 1 to 3, so the loops do not all
        // wrap on the same frame.
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("brick" + i);
            var hammer = new GameObject("Hammer", go);
            hammer.AddComponent(new FakeMesh());
            var puff = new GameObject("Puff", hammer);
            var clip = new AnimationClip("hit", 0.2f + i * 0.01f, WrapMode.Loop)
                .Position("", KeyEasing.EaseInOut, (0f, Vector3.Zero), (0.1f, Vector3.UnitY), (0.2f, Vector3.Zero))
                .Rotation("Hammer", (0f, Quaternion.Identity), (0.2f, MathX.Euler(0, 0, 60)))
                .BlendShape("Hammer", 1, (0f, 0f), (0.2f, 100f))
                .Color("Hammer", (0f, Color.White), (0.2f, Color.Red))
                .Active("Hammer/Puff", (0f, false), (0.1f, true))
                .Event(0f, "Step").Event(0.1f, "Hit").Event(0.15f, "Unheard");
            counters.Add(go.AddComponent(new Counter()));
            var p = go.AddComponent(new AnimationPlayer { DefaultClip = clip });
            p["hit"].Speed = 1f + (i % 3);
        }
        var bar = new GameObject("bar");
        var animator = bar.AddComponent(new Animator()
            .AddState("idle", new AnimationClip("idle", 0.5f, WrapMode.Loop).Scale("", (0f, Vector3.One), (0.5f, new Vector3(2))))
            .AddState("pulse", new AnimationClip("pulse", 0.1f).Event(0.1f, "Hit"))
            .AddTransitionFromAnyState("anim", "pulse")
            .AddExitTransition("pulse", "idle"));
        var barCounter = bar.AddComponent(new Counter());

        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Every tenth frame sends the animator into "pulse" again, so transitions are part
                // of what is measured.
                if (f % 10 == 0) animator.SetTrigger("anim");
                host.Frame();
            }
        }

        Run(300); // warm-up: tables built, bindings made, the one content error logged
        int hitsBefore = counters[0].Hits;
        Assert.Equal(0, Allocations.Least(() => Run(2000)));
        Assert.True(counters[0].Hits - hitsBefore > 100); // the events did fire meanwhile
        // This count includes the warm-up, but its 300 frames set the trigger only 30 times, too
        // few to reach 100 at one hit per pulse.
        Assert.True(barCounter.Hits > 100);
        // Twenty players and the one animator.
        Assert.Equal(21, host.World.Animation.Count);
    }
}
