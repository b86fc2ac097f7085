/*
 * Checks that a scene of 60 colliders allocates nothing per frame while contacts begin and end and
 * a pointer presses, drags and releases. Sway moves each box in Update, and Counter tallies what
 * its object is told with plain increments, so the handlers add no allocations of their own. The
 * test first runs the scene until its buffers have grown, then measures further frames, and last
 * uses the tallies to show that events really occurred.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Colliders;

public partial class ContactAllocationTests
{
    private const int Period = 120;

    /// <summary>Sways its object along x so that its contacts begin and end over and over.</summary>
    private sealed partial class Sway : Component
    {
        public Vector3 Home;
        public float Phase;
        private int frame;

        protected override void Update()
        {
            frame++;
            // One swing takes Period frames. The offset is taken from Home each time, not from the
            // last position, so rounding errors don't add up.
            float s = MathF.Sin(Phase + frame * (2 * MathF.PI / Period));
            Transform.LocalPosition = Home + new Vector3(s * 0.6f, 0, 0);
        }
    }

    private sealed partial class Counter : Component, ITriggerHandler, ICollisionHandler
    {
        public int Triggers, Collisions, Downs, Drags, Enters, Ups;

        public void OnTriggerEnter(BoxCollider other) => Triggers++;
        public void OnCollisionEnter(BoxCollider other) => Collisions++;
        protected override void OnMouseDown() => Downs++;
        protected override void OnMouseDrag() => Drags++;
        protected override void OnMouseEnter() => Enters++;
        protected override void OnMouseUp() => Ups++;
    }

    [Fact]
    public void SixtyCollidersMeetingAndParting_UnderAPointerThatPressesAndDrags_AllocateNothingPerFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -12);
        cam.AddComponent<Camera>();
        var counters = new List<Counter>();
        for (int row = 0; row < 6; row++)
        for (int i = 0; i < 10; i++)
        {
            var home = new Vector3((i - 4.5f) * 0.9f, (row - 2.5f) * 0.8f, 0);
            // Row neighbours stand 0.9 apart with phases 0.7 apart, so their distance swings
            // between about 0.49 and 1.31: they overlap and part in each period. A solid pair
            // needs two boxes with an odd row + i, such as diagonal neighbours.
            var box = Boxes.Make($"box{row}_{i}", home, new Vector3(0.8f, 0.7f, 0.5f), trigger: (row + i) % 2 == 0,
                rotation: MathX.Euler(0, 0, i * 7f));
            box.GameObject.AddComponent(new Sway { Home = home, Phase = row * 1.3f + i * 0.7f });
            counters.Add(box.GameObject.AddComponent(new Counter()));
        }
        Assert.Equal(60, host.World.Physics.Colliders.Count);

        var from = host.ScreenOf(new Vector3(-4, -2, 0));
        var to = host.ScreenOf(new Vector3(4, 2, 0));
        void Run(int frames, int start)
        {
            for (int f = start; f < start + frames; f++)
            {
                // A pointer cycle lasts 60 frames: press at 0, drag from 1 to 39, release at 40,
                // then no input.
                int k = f % 60;
                if (k == 0) host.Press(from);
                else if (k < 40) host.MoveTo(Vector2.Lerp(from, to, k / 40f));
                else if (k == 40) host.Release();
                host.Frame();
            }
        }

        Run(3 * Period, 0); // every pair set and list reaches its largest size
        int before = Sum(counters);
        int start = 3 * Period;
        Assert.Equal(0, Allocations.Least(() =>
        {
            // start moves on with each call, so a repeated run continues the sequence; 1200 frames
            // are whole pointer cycles, so it opens with a press again.
            Run(10 * Period, start);
            start += 10 * Period;
        }));
        int triggers = 0, collisions = 0, downs = 0, drags = 0, enters = 0, ups = 0;
        foreach (var c in counters)
        {
            triggers += c.Triggers; collisions += c.Collisions; downs += c.Downs;
            drags += c.Drags; enters += c.Enters; ups += c.Ups;
        }
        // Without this, a scene in which nothing happened would pass too.
        Assert.True(Sum(counters) - before > 1000, $"contacts and pointer events raised while measured: {Sum(counters) - before}");
        Assert.True(triggers > 0 && collisions > 0 && downs > 0 && drags > 0 && enters > 0 && ups > 0);
    }

    private static int Sum(List<Counter> counters)
    {
        int n = 0;
        foreach (var c in counters) n += c.Triggers + c.Collisions + c.Downs + c.Drags + c.Enters + c.Ups;
        return n;
    }
}
