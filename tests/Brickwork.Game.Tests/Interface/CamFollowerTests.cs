/*
 * Drives the level camera's CamFollower through real frames and compares where it stands and looks
 * with positions worked out by hand. Rig brings a run to the level scene, takes the camera's
 * follower and gives it a mode and a target; the tests then move the target, step time and read
 * the camera. Follower mode eases towards a place behind and above the target, Vector mode closes
 * a share of the gap to a fixed offset, and NotWork leaves the camera alone. The last tests cover
 * the win confetti, which the same component holds.
 */
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The follow camera on the level's main camera, given a target and a mode.</summary>
public class CamFollowerTests
{
    /// <summary>
    /// Owns the run and ends it on Dispose. The level scene has to be up before CamFollower.McThis
    /// is read, and the target is made after that so that it belongs to this run's world.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(null, ("Ads:FillRate", "0"));
        public readonly CamFollower Cam;
        public readonly Transform Target;

        public Rig(TypeCam mode)
        {
            Run.UntilLevelScene();
            Cam = CamFollower.McThis;
            Target = new GameObject("Target").Transform;
            // The three coordinates differ, so a mixed-up axis shows in the results.
            Target.Position = new Vector3(1f, 0.5f, 2f);
            Cam._typeCam = mode;
            Cam.Target = Target;
        }

        public Transform Camera => Cam.Transform;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Brings the heading into one turn, so that -170 and 190 degrees compare as equal.
    /// </summary>
    private static float Yaw(Transform t) => MathX.Wrap360(t.EulerAngles.Y);

    [Fact]
    public void TheLevelCamera_StandsStill_AndHoldsTheWinConfetti()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var cam = CamFollower.McThis;
        Assert.Same(run.World.Rendering.MainCamera!.GameObject, cam.GameObject);
        Assert.Equal(TypeCam.NotWork, cam._typeCam);
        Assert.NotNull(cam._particleWin);
        var before = cam.Transform.Position;
        // The camera is given a target so that its standing still is due to the mode and not to
        // having nothing to follow.
        cam.Target = new GameObject("Target").Transform;
        run.Frames(10);
        Assert.Equal(before, cam.Transform.Position);
    }

    [Fact]
    public void Follower_WithDefaults_SettlesTwoBehindAndTwoAbove_LookingAtTheTarget()
    {
        using var rig = new Rig(TypeCam.Follower);
        // The follower eases in, so it gets time to settle before its place is compared to two
        // decimals.
        rig.Run.Seconds(12f);
        var p = rig.Camera.Position;
        var t = rig.Target.Position;
        Assert.Equal(t.X, p.X, 2);
        Assert.Equal(t.Z - 2f, p.Z, 2); // facing north (+z): the camera is south of it
        Assert.Equal(t.Y + 2f, p.Y, 2);
        var look = Vector3.Normalize(t - p);
        // The dot product of two unit vectors is the cosine of the angle between them: above
        // 0.9999 means less than about 0.8 degrees off.
        Assert.True(Vector3.Dot(look, rig.Camera.Forward) > 0.9999f);
    }

    [Fact]
    public void Follower_TurnsTheShorterWay_WhenTheTargetTurns190Degrees()
    {
        using var rig = new Rig(TypeCam.Follower);
        rig.Run.Seconds(12f);
        rig.Target.Rotation = MathX.Euler(0f, 190f, 0f);
        rig.Run.Frames(1);
        // 190 to the right is 170 to the left: the heading goes down from 360, by 170 × 0.6 × dt.
        float expected = 360f - 170f * 0.6f * (1f / 60f);
        // One frame turns 170 × 0.6 / 60 = 1.7 degrees, so the heading reads 358.3. Going the long
        // way round would give 1.9.
        Assert.Equal(expected, Yaw(rig.Camera), 1);
        rig.Run.Seconds(20f);
        Assert.Equal(190f, Yaw(rig.Camera), 1);
    }

    [Fact]
    public void AVeryLongFrame_ReachesTheGoal_WithoutOvershoot()
    {
        using var rig = new Rig(TypeCam.Follower);
        rig.Target.Rotation = MathX.Euler(0f, 90f, 0f);
        Time.TimeScale = 20f; // a 0.1 s frame (the longest one) counts two seconds: every factor clamps to 1
        rig.Run.Host.Frame(0.1f);
        Assert.Equal(90f, Yaw(rig.Camera), 2);
        Assert.Equal(rig.Target.Position.Y + 2f, rig.Camera.Position.Y, 3);
        // Turned 90 degrees the target faces +x, so two behind it is now two less in X, not in Z.
        Assert.Equal(rig.Target.Position.X - 2f, rig.Camera.Position.X, 3);
    }

    [Fact]
    public void Vector_ClosesTheShareDtOfTheGap_AndJumpsOnAFrameOfASecondOrMore()
    {
        using var rig = new Rig(TypeCam.Vector);
        rig.Cam._up = 3f;
        rig.Cam._back = -4f;
        // With the target at (1, 0.5, 2) this is (1, 3.5, -2).
        var goal = rig.Target.Position + new Vector3(0f, 3f, -4f);
        var start = rig.Camera.Position;
        rig.Run.Host.Frame(0.02f);
        // The share equals the frame's length in seconds: a gap of 5 shrinks by 0.1 in a frame of
        // 0.02.
        var expected = start + (goal - start) * 0.02f;
        Assert.Equal(expected.X, rig.Camera.Position.X, 4);
        Assert.Equal(expected.Y, rig.Camera.Position.Y, 4);
        Assert.Equal(expected.Z, rig.Camera.Position.Z, 4);
        Assert.Equal(goal, rig.Cam._temp);

        // A frame of 0.1 s at ten times the speed counts one second, so the share is 1 and the
        // whole gap closes at once.
        Time.TimeScale = 10f;
        rig.Run.Host.Frame(0.1f);
        // p + (goal − p) · 1 lands on the goal up to float rounding, which depends on where the level's camera starts.
        Assert.True(Vector3.Distance(goal, rig.Camera.Position) < 1e-5f, $"{rig.Camera.Position} vs {goal}");
    }

    [Fact]
    public void Vector_TurnsToTheTarget_OnlyWhenAsked()
    {
        using var rig = new Rig(TypeCam.Vector);
        var turned = rig.Camera.Rotation;
        rig.Run.Frames(5);
        // In this mode following changes the position only, so the rotation must be exactly what
        // it was.
        Assert.Equal(turned, rig.Camera.Rotation);
        rig.Cam._lookAtTarget = true;
        rig.Run.Frames(1);
        var look = Vector3.Normalize(rig.Target.Position - rig.Camera.Position);
        Assert.True(Vector3.Dot(look, rig.Camera.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetStop_ReleasesTheTarget_OnlyWithDropTarget(bool drop)
    {
        using var rig = new Rig(TypeCam.Follower);
        rig.Cam._dropTarget = drop;
        rig.Run.Frames(5);
        rig.Cam.SetStop();
        // Read right after the stop, with no frame between, so any later movement comes from the
        // frames below.
        var at = rig.Camera.Position;
        rig.Target.Position += new Vector3(3f, 0f, 0f);
        rig.Run.Frames(5);
        Assert.Equal(drop, rig.Cam.Target == null);
        if (drop) Assert.Equal(at, rig.Camera.Position);
        else Assert.NotEqual(at, rig.Camera.Position);
    }

    [Fact]
    public void SetCam_SetsDistanceAndHeight()
    {
        using var rig = new Rig(TypeCam.Follower);
        rig.Cam.SetCam(5f, 1f);
        // The target stands at Y 0.5 and Z 2, so the camera settles at Y 1.5 and Z -3.
        rig.Run.Seconds(12f);
        Assert.Equal(rig.Target.Position.Z - 5f, rig.Camera.Position.Z, 2);
        Assert.Equal(rig.Target.Position.Y + 1f, rig.Camera.Position.Y, 2);
    }

    [Fact]
    public void TheWin_PlaysTheConfettiWhenRaised_NotBefore()
    {
        using var rig = new Rig(TypeCam.NotWork);
        var fx = rig.Cam._particleWin!;
        rig.Run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        // Looks 0.2 s before the wait is over and, after 0.3 s more, 0.1 s past it, which pins the
        // confetti to the moment the win is raised.
        rig.Run.Seconds(manager._timeWaitWin - 0.2f);
        Assert.False(fx.IsPlaying);
        rig.Run.Seconds(0.3f);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void TheWin_WithNoParticles_ChangesNothing_AndTheCameraGoesOnFollowing()
    {
        using var rig = new Rig(TypeCam.Follower);
        rig.Cam._particleWin = null;
        rig.Run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        rig.Run.Seconds(manager._timeWaitWin + 0.2f);
        Assert.True(rig.Run.Logged("Level Win"));
        // An exception that ends up in the log would not fail the test by itself, so the log is
        // searched for one.
        Assert.Equal(0, rig.Run.World.Log.Recent.Count(l => l.Contains("exception", StringComparison.OrdinalIgnoreCase)));
        var at = rig.Camera.Position;
        rig.Target.Position += new Vector3(0f, 0f, 2f);
        rig.Run.Frames(2);
        // The distance behind the target does not ease once the heading has settled: two frames
        // are enough to carry the camera along by the full 2.
        Assert.Equal(at.Z + 2f, rig.Camera.Position.Z, 3);
    }
}
