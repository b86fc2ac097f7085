using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Tests.Stages;

/// <summary>
/// The drag rules, played on the stirring stick of a level (its drag values set as a scene editor
/// would): per-axis follow, locks and pins, the bounds with their re-anchoring, and a grab made while
/// dragging was still off.
/// </summary>
public class DragTests
{
    // Stirring so slow that the mix never finishes while the stick is dragged about.
    private const string SlowMix = """{ "wall": { "courses": [ { "bricks": 1 } ] }, "mixing": { "speedFilling": 0.0001 } }""";

    private sealed class Stick : IDisposable
    {
        public Stick(bool waitForEntrance = true)
        {
            Run = new StageRun(SlowMix);
            var p = Run.Player;
            p.PourBoth();
            Object = LevelController.mc_this.palka!;
            Drag = Object.GetComponent<DragObject>()!;
            if (!waitForEntrance) return;
            p.WaitUntilStill(Object);
            p.WaitUntilStill(Run.World.Rendering.MainCamera!.GameObject);
        }

        public StageRun Run { get; }
        public GameObject Object { get; }
        public DragObject Drag { get; }
        public StagePlayer P => Run.Player;
        public Vector3 Position => Object.Transform.Position;

        // Presses the stick where it shows and waits until the mixing stage lets it be dragged.
        public void Grab()
        {
            P.Press(P.ScreenOf(Position + new Vector3(0, 0.15f, 0)));
            P.Until(() => Drag.IsWork, "the stick to be draggable");
        }

        public void Move(Vector2 by, int frames = 10)
        {
            var from = P.PointerAt;
            for (int i = 1; i <= frames; i++)
            {
                P.MoveTo(from + by * (i / (float)frames));
                P.Frame();
            }
        }

        public void Dispose() => Run.Dispose();
    }

    // Each axis: pinned when its Static value is not 0 (whether it follows or not), else it follows
    // the pointer when asked to, else it keeps its value at the grab.
    [Theory]
    [InlineData(true, 0f, false, 0f, true, 0f)]
    [InlineData(false, 0f, false, 0f, true, 0f)]
    [InlineData(true, -1.6f, false, 0f, true, 0f)]
    [InlineData(false, -1.6f, false, 0f, true, 0f)]
    [InlineData(true, 0f, true, 0f, false, 0f)]
    [InlineData(true, 0f, true, 0.55f, true, 0f)]
    [InlineData(true, 0f, false, 0f, true, -0.7f)]
    public void EachAxis_Follows_KeepsItsGrabValue_OrIsPinned(bool yseX, float staticX, bool yseY, float staticY, bool yseZ, float staticZ)
    {
        using var s = new Stick();
        var d = s.Drag;
        (d.YseX, d.StaticX, d.YseY, d.StaticY, d.YseZ, d.StaticZ) = (yseX, staticX, yseY, staticY, yseZ, staticZ);
        d.Limit = d.LimitLeft = false;
        s.Grab();
        var grab = s.Position;
        s.Move(new Vector2(90, 70));
        var now = s.Position;

        void Axis(string name, float at, float was, bool follows, float pin)
        {
            if (pin != 0f) Assert.True(at == pin, $"{name} pinned at {pin}, is {at}");
            else if (!follows) Assert.True(at == was, $"{name} kept at {was}, is {at}");
            else Assert.True(MathF.Abs(at - was) > 0.01f, $"{name} follows the pointer, stayed at {at}");
        }

        Axis("x", now.X, grab.X, yseX, staticX);
        Axis("y", now.Y, grab.Y, yseY, staticY);
        Axis("z", now.Z, grab.Z, yseZ, staticZ);
    }

    [Fact]
    public void BeyondACornerOfBothBounds_TheStickSitsOnIt_AndLeavesAlongTheAxisThePointerComesBackOn()
    {
        using var s = new Stick();
        var d = s.Drag;
        Assert.True(d.Limit && d.LimitLeft);
        s.Grab();
        var p = s.P;
        // Screen directions of world +x and +z at the stick, as the player sees them.
        var at = s.Position;
        var sx = Vector2.Normalize(p.ScreenOf(at + Vector3.UnitX * 0.1f) - p.ScreenOf(at));
        var sz = Vector2.Normalize(p.ScreenOf(at + Vector3.UnitZ * 0.1f) - p.ScreenOf(at));
        s.Move((sx + sz) * 400f, 20);
        Assert.Equal(d.right, s.Position.X);
        Assert.Equal(d.UpZ, s.Position.Z);

        // Back along x only: off the x bound at the first step (no dead zone), still on the z bound. The
        // stick is dragged across the plane facing the camera, which the bucket view sees turned a
        // little: the way back that keeps the depth is the plane's line square to world z.
        var forward = s.Run.World.Rendering.MainCamera!.Transform.Forward;
        var back = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, forward));
        if (back.X > 0) back = -back;
        var bx = Vector2.Normalize(p.ScreenOf(at + back * 0.1f) - p.ScreenOf(at));
        s.Move(bx * 20f, 1);
        Assert.True(s.Position.X < d.right, $"x {s.Position.X} left the bound {d.right}");
        Assert.Equal(d.UpZ, s.Position.Z, 3);
        s.Move(bx * 40f, 4);
        Assert.Equal(d.UpZ, s.Position.Z, 3);

        // Back along z: off that bound too.
        s.Move(-sz * 20f, 1);
        Assert.True(s.Position.Z < d.UpZ);
        Assert.False(d.topLinit || d.downLimit); // the bucket stands between the two flag depths
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OneBoundAlone_HoldsItsAxis_AndLetsTheOtherRun(bool limitZ, bool limitX)
    {
        using var s = new Stick();
        var d = s.Drag;
        (d.Limit, d.LimitLeft) = (limitZ, limitX);
        s.Grab();
        var p = s.P;
        var at = s.Position;
        var sx = Vector2.Normalize(p.ScreenOf(at + Vector3.UnitX * 0.1f) - p.ScreenOf(at));
        var sz = Vector2.Normalize(p.ScreenOf(at + Vector3.UnitZ * 0.1f) - p.ScreenOf(at));
        s.Move(-(sx + sz) * 400f, 20);
        if (limitX)
        {
            Assert.Equal(d.left, s.Position.X);
            Assert.True(s.Position.Z < d.DownZ - 0.05f, "z runs past its unused bound");
        }
        else
        {
            Assert.Equal(d.DownZ, s.Position.Z);
            Assert.True(s.Position.X < d.left - 0.05f, "x runs past its unused bound");
        }
    }

    [Fact]
    public void InItsParentsSpace_TheDragIgnoresBothBounds_AndNeverSetsTheFlags()
    {
        using var s = new Stick();
        var d = s.Drag;
        d.localPos = true;
        d.UpZ = -2f; // a bound and a flag depth the stick is past at once, were they heeded
        s.Grab();
        var p = s.P;
        var at = s.Position;
        var sx = Vector2.Normalize(p.ScreenOf(at + Vector3.UnitX * 0.1f) - p.ScreenOf(at));
        s.Move(sx * 400f, 20);
        Assert.True(s.Position.X > d.right + 0.05f, $"x {s.Position.X} past the bound {d.right}");
        Assert.True(s.Position.Z > d.UpZ);
        Assert.False(d.topLinit || d.downLimit);
    }

    [Fact]
    public void AGrabWhileDraggingIsOff_IsTheGrabTheDragUsesOnceItIsOn()
    {
        using var s = new Stick(waitForEntrance: false);
        var p = s.P;
        var stick = s.Object.GetComponent<AnimationPlayer>()!;
        Assert.True(stick.IsPlaying("PalkaStart"));
        p.Seconds(0.5f); // the stick is on its way into the bucket
        float grabY = s.Position.Y; // the press is taken before this frame's clip moves the stick on
        p.Press(p.ScreenOf(s.Position + new Vector3(0, 0.15f, 0)));
        Assert.False(s.Drag.IsWork);
        Assert.Equal(grabY, s.Drag._startPos.Y);
        p.Until(() => !stick.IsPlaying("PalkaStart"), "the entrance to end");
        float restY = s.Position.Y;
        p.Until(() => s.Drag.IsWork, "the stick to be draggable");
        p.Frame();
        // The finger never moved: the stick is put back to the height it had at the grab.
        Assert.Equal(grabY, s.Position.Y);
        Assert.NotEqual(restY, grabY);
        p.Release();
    }
}
