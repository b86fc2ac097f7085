using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Colliders;

/// <summary>
/// The contact phase sweeps the boxes' bounds instead of trying every pair: whatever the boxes do,
/// it must find exactly the pairs an all-pairs search finds, and raise them in the list's order.
/// </summary>
public partial class SweepTests
{
    /// <summary>Notes every beginning it hears of, as (its own collider, the other).</summary>
    private sealed partial class Recorder : Component, ITriggerHandler, ICollisionHandler
    {
        /// <summary>
        /// Both fields have to be set in the initializer; they start as null and the callbacks use
        /// them unchecked.
        /// </summary>
        public List<(BoxCollider Self, BoxCollider Other)> Log = null!;
        public BoxCollider Box = null!;

        public void OnTriggerEnter(BoxCollider other) => Log.Add((Box, other));
        public void OnCollisionEnter(BoxCollider other) => Log.Add((Box, other));
    }

    [Fact]
    public void BeginningsFollowTheListOrder_NotThePositions()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        // Enabled right to left, so that the sweep meets them in the opposite order.
        Boxes.Make("c", new Vector3(0.4f, 0, 0), journal: journal);
        Boxes.Make("b", new Vector3(0.2f, 0, 0), journal: journal);
        Boxes.Make("a", Vector3.Zero, journal: journal);
        host.Frame();
        // The list order is c, b, a, which gives the pairs c-b, c-a and b-a, each told to its
        // earlier member first.
        Assert.Equal(new[]
        {
            "c.Collision(b)", "b.Collision(c)", "c.Collision(a)", "a.Collision(c)", "b.Collision(a)", "a.Collision(b)",
        }, journal);
    }

    // Busy: half the boxes move each frame and some are switched off and on (the phase sweeps them all).
    // Calm: a few move, now and then one is switched (the phase tries only the moved ones' pairs).
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public void RandomlyMovingTurningAndToggledBoxes_BeginExactlyThePairsAnAllPairsSearchFinds(int seed, bool busy)
    {
        using var host = HeadlessHost.WithoutDisk();
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(R(lo, hi), R(lo, hi), R(lo, hi));
        var log = new List<(BoxCollider, BoxCollider)>();
        var boxes = new List<BoxCollider>();
        var epoch = new Dictionary<BoxCollider, int>();
        for (int i = 0; i < 40; i++)
        {
            var box = Boxes.Make("box" + i, new Vector3(R(-4, 4), R(-0.5f, 0.5f), R(-0.5f, 0.5f)), V(0.2f, 1.2f),
                trigger: i % 3 == 0, rotation: MathX.Euler(V(0, 360)));
            box.GameObject.AddComponent(new Recorder { Log = log, Box = box });
            boxes.Add(box);
            epoch[box] = 0;
        }

        var last = new HashSet<(BoxCollider, int, BoxCollider, int)>();
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame == 45)
            {
                // The cloud lies down along y: the sweep changes axis and everything re-sorts.
                foreach (var b in boxes) b.Transform.Position = new Vector3(R(-0.5f, 0.5f), R(-4, 4), R(-0.5f, 0.5f));
            }
            // Calm frames move one to four boxes (a pile of them now and then), and switch one in a frame out of ten.
            int movers = busy ? boxes.Count : 1 + rng.Next(4);
            for (int m = 0; m < movers; m++)
            {
                var b = busy ? boxes[m] : boxes[rng.Next(boxes.Count)];
                double roll = rng.NextDouble();
                if (!busy)
                {
                    if (roll < 0.1 && frame % 10 == 0)
                    {
                        b.Enabled = !b.Enabled;
                        if (b.Enabled) epoch[b]++;
                    }
                    else if (roll < 0.6) b.Transform.Position += V(-0.4f, 0.4f);
                    else if (roll < 0.7) b.Transform.Position = boxes[rng.Next(boxes.Count)].Transform.Position; // onto another
                    else if (roll < 0.8) b.Transform.LocalRotation = MathX.Euler(V(0, 360));
                    else if (roll < 0.9) b.Size = V(0.2f, 1.2f);
                    else b.Transform.LocalScale = b.Transform.LocalScale.X > 100 ? Vector3.One : new Vector3(float.PositiveInfinity);
                    continue;
                }
                if (roll < 0.5) b.Transform.Position += V(-0.15f, 0.15f);
                else if (roll < 0.55) b.Transform.Position = new Vector3(R(-4, 4), R(-4, 4), R(-0.5f, 0.5f)) * (frame < 45 ? Vector3.UnitX : Vector3.UnitY);
                else if (roll < 0.6) b.Transform.LocalRotation = MathX.Euler(V(0, 360));
                else if (roll < 0.63)
                {
                    b.Enabled = !b.Enabled;
                    if (b.Enabled) epoch[b]++;
                }
                else if (roll < 0.64) b.Transform.LocalScale = b.Transform.LocalScale.X > 100 ? Vector3.One : new Vector3(float.PositiveInfinity);
            }

            var list = host.World.Physics.Colliders;
            var expected = new List<(BoxCollider, BoxCollider)>();
            var now = new HashSet<(BoxCollider, int, BoxCollider, int)>();
            for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                if (!list[i].Overlaps(list[j])) continue;
                var key = (list[i], epoch[list[i]], list[j], epoch[list[j]]);
                now.Add(key);
                if (last.Contains(key)) continue;
                expected.Add((list[i], list[j]));
                expected.Add((list[j], list[i]));
            }
            log.Clear();
            host.Frame();
            Assert.True(expected.SequenceEqual(log), $"seed {seed}, busy {busy}, frame {frame}: expected {expected.Count / 2} beginnings, got {log.Count / 2}");
            Assert.Equal(now.Count, host.World.Physics.TouchingPairCount);
            last = now;
        }
    }
}
