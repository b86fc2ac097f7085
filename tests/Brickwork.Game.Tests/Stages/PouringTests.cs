using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>Pouring rules a player runs into: the settle-back, the containers' turns, and what counts as cement.</summary>
public class PouringTests
{
    private static TouchAndHold Pour => CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!;

    [Fact]
    public void APressDuringTheSettleBack_HaltsTheContainerWhereItIs_AndReArms()
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = Pour;
        var sack = LevelController.mc_this.cementObj!.Transform;
        p.Until(() => pour.ok, "the sack to rise");
        p.Press(p.ScreenCentre);
        p.Until(() => pour.progressBar!.Value > 0.1f, "some cement in");
        p.Release();
        p.Until(() => !pour.tap, "the release to be noticed");
        p.Frame(); // one step of the settle-back
        float y = sack.Position.Y;
        Assert.NotEqual(pour.startPosYCement, y); // still on its way back

        p.Press(p.ScreenCentre);
        Assert.True(pour.tap);
        Assert.Equal(y, sack.Position.Y);
        p.Frames(3); // the shake waits 0.1 s before it moves the sack again
        Assert.Equal(y, sack.Position.Y);
        Assert.True(LevelController.mc_this.cementParticles[0].IsPlaying);
        p.Until(() => sack.Position.Y != y, "the shake to take over");
        p.Release();
    }

    // The container swings to half the range above its resting height and half below, turn by turn.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhilePouring_TheContainerSwingsAboveAndBelowItsRestingHeight(bool cement)
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement);
        var pour = Pour;
        var container = (cement ? LevelController.mc_this.cementObj : LevelController.mc_this.waterObj)!.Transform;
        p.Until(() => pour.ok, "the container to rise");
        float rest = cement ? pour.startPosYCement : pour.startPosYWater;
        float half = MathF.Abs(pour.shakeRange) / 2f;
        Assert.True(half > 0f);
        float lo = float.MaxValue, hi = float.MinValue;
        int turns = 0;
        float last = pour.shakeRange;
        p.AfterFrame = () =>
        {
            if (!pour.filling) return;
            lo = MathF.Min(lo, container.Position.Y);
            hi = MathF.Max(hi, container.Position.Y);
            if (pour.shakeRange != last) turns++;
            last = pour.shakeRange;
        };
        p.Press(p.ScreenCentre);
        p.Until(() => pour.alredy, "the bar to fill");
        p.Release();
        Assert.True(turns >= 3, $"{turns} turns of the swing in a whole pour");
        Assert.Equal(rest + half, hi, 4);
        Assert.Equal(rest - half, lo, 4);
    }

    // The release watcher looks every quarter second; a press that comes and goes within the frame it
    // looks in counts as a finger still on the screen.
    [Fact]
    public void PressesThatComeAndGoBetweenFrames_KeepThePourGoing_AndNoneLetsItStop()
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement: true);
        var pour = Pour;
        p.Until(() => pour.ok, "the sack to rise");
        p.Press(p.ScreenCentre);
        p.Until(() => pour.filling, "the pour to begin");
        p.Release();
        // Pressed and let go between every two frames: never held when a frame looks, pressed in every one.
        for (int i = 0; i < 45; i++)
        {
            run.Host.Press(p.ScreenCentre);
            run.Host.Release();
            p.Frame();
        }
        Assert.True(pour.filling, "the pour stopped while a press came every frame");
        p.Seconds(0.5f);
        Assert.False(pour.filling);
        Assert.False(pour.tap);
    }

    [Fact]
    public void AReleaseDuringTheLastSettleBack_StillFinishesTheIngredientOnce()
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement: false);
        var pour = Pour;
        var can = LevelController.mc_this.waterObj!.GetComponent<AnimationPlayer>()!;
        p.Until(() => pour.ok, "the can to rise");
        p.Press(p.ScreenCentre);
        p.Until(() => pour.alredy, "the bar to fill");
        p.Release(); // the release watcher starts a second settle-back beside the first
        int downs = 0;
        bool was = false;
        p.AfterFrame = () =>
        {
            bool now = can.IsPlaying("WaterDown");
            if (now && !was) downs++;
            was = now;
        };
        p.Seconds(1.5f);
        Assert.Equal(1, downs);
        Assert.False(CanvasControl.McThis.touchEndHoldUI!.ActiveSelf);
        Assert.True(CanvasControl.McThis.selectWaterCementUI!.ActiveSelf);
    }

    // Each turn of a container (tip to pour, tip back, put down) starts where the one before it
    // ended: the one before has finished by then, so the container never jumps to a new angle.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AContainersTurns_FollowEachOtherWithoutAJump(bool cement)
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        p.Choose(cement);
        var pour = Pour;
        var container = (cement ? LevelController.mc_this.cementObj : LevelController.mc_this.waterObj)!;
        var player = container.GetComponent<AnimationPlayer>()!;
        string[] turns = [container.Name + "Hold", container.Name + "HoldUp", container.Name + "Down"];
        var playing = new bool[turns.Length];
        var faults = new List<string>();
        p.AfterFrame = () =>
        {
            for (int i = 0; i < turns.Length; i++)
            {
                if (!player.IsPlaying(turns[i]) || playing[i]) continue;
                for (int j = 0; j < turns.Length; j++)
                    if (j != i && playing[j]) faults.Add($"{turns[i]} began while {turns[j]} was still turning");
            }
            for (int i = 0; i < turns.Length; i++) playing[i] = player.IsPlaying(turns[i]);
        };
        p.Until(() => pour.ok, "the container to rise");
        p.Tap(p.ScreenCentre); // let go at once: noticed at the first check, 0.2 s into the pour
        p.Seconds(1f);
        p.Press(p.ScreenCentre);
        p.Until(() => !CanvasControl.McThis.touchEndHoldUI!.ActiveSelf, "the pour to finish");
        p.Release();
        p.Seconds(1f);
        Assert.True(playing.All(x => !x));
        Assert.Empty(faults);
        Assert.Equal(1f, pour.progressBar!.Value);
    }

    // Only the exact name "Cement" pours as cement: anything else takes the water's clip, particles,
    // sound and resting height.
    [Theory]
    [InlineData("Cement", true)]
    [InlineData("cement", false)]
    [InlineData("Cement ", false)]
    public void AContainerNotNamedExactlyCement_PoursAsWater(string name, bool asCement)
    {
        using var run = new StageRun(StageTests.Wall(1));
        var p = run.Player;
        var level = LevelController.mc_this;
        var sack = level.cementObj!;
        sack.Name = name;
        p.Choose(cement: true);
        var pour = Pour;
        p.Until(() => pour.ok, "the sack to rise");
        p.Press(p.ScreenCentre);
        p.Seconds(1f);
        var sound = run.Sound;
        Assert.Same(asCement ? sound.CementPouring : sound.WaterPouring, sound.audio.Clip);
        Assert.Equal(asCement, level.cementParticles[0].IsPlaying);
        Assert.Equal(!asCement, level.waterParticles[0].IsPlaying);
        Assert.True((asCement ? level.cementAnim : level.waterAnim)!.IsPlaying(asCement ? "Cement" : "Water"));
        p.Release();
        p.Until(() => !pour.tap, "the release");
        p.Seconds(0.5f);
        Assert.Equal(asCement ? pour.startPosYCement : pour.startPosYWater, sack.Transform.Position.Y, 4);
    }

    // What pours from a container falls into the bucket: every grain or drop that has come down past
    // the rim is inside it, from the default pouring height and from a much higher one.
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, null)]
    [InlineData(true, 1.6f)]
    [InlineData(false, 1.6f)]
    public void TheStream_FallsIntoTheBucket(bool cement, float? height)
    {
        string pouring = height is { } h ? $$$"""{ "startPosYCement": {{{h}}}, "startPosYWater": {{{h}}} }""" : "{}";
        using var run = new StageRun(StageTests.Wall(1).Replace("\"wall\"", $"\"pouring\": {pouring}, \"wall\""));
        var p = run.Player;
        p.Choose(cement);
        var pour = Pour;
        var fx = (cement ? LevelController.mc_this.cementParticles : LevelController.mc_this.waterParticles)[0];
        var bucket = BucketBuilder.Position;
        float rim = bucket.Y + BucketBuilder.Height;
        int inside = 0;
        var outside = new List<string>();
        p.AfterFrame = () =>
        {
            foreach (var particle in fx.Particles)
            {
                var w = fx.ToWorld(particle.Position);
                if (w.Y > rim) continue;
                float off = new Vector2(w.X - bucket.X, w.Z - bucket.Z).Length();
                if (off < BucketBuilder.InnerRadius) inside++;
                else if (outside.Count < 5) outside.Add($"({w.X - bucket.X:0.00}, {w.Y:0.00}, {w.Z - bucket.Z:0.00}) from the bucket's axis");
            }
        };
        p.Until(() => pour.ok, "the container to rise");
        p.Press(p.ScreenCentre);
        p.Until(() => pour.alredy, "the bar to fill");
        p.Release();
        Assert.Empty(outside);
        Assert.True(inside > 100, $"only {inside} particle steps came down into the bucket");
    }
}
