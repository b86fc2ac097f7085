/*
 * Steps a HeadlessHost frame by frame and checks small components against exact values: pointer
 * deltas, a hint hidden by a press, a frame counter, a blend shape ramp and a navigation mesh
 * rebuilder. Most test classes have a Make helper that builds the host and the component under
 * test, and the test then owns the host and disposes it. Results depend on the number of frames
 * run and the step length, so an added or removed frame changes the expected numbers. The timed
 * tests use steps that are exact binary fractions, so their sums reach a limit without rounding.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Tests.Utilities;

public class EventDataTests
{
    /// <summary>
    /// Runs one frame before returning, so that a test's first input comes after the component's
    /// first frame.
    /// </summary>
    private static (HeadlessHost, EventData) Make()
    {
        var host = new HeadlessHost();
        var canvas = UiKit.Canvas("Canvas");
        var area = UiKit.Panel(canvas, "DragArea", Color.Clear);
        var data = area.GameObject.AddComponent<EventData>();
        host.Frame();
        return (host, data);
    }

    [Fact]
    public void ADrag_ScalesTheRawDelta_SurvivesOneStep_AndTheNextStepClearsIt()
    {
        var (host, data) = Make();
        using var _ = host;
        Assert.Same(data, EventData.McThis);
        host.Press(new Vector2(500, 900));
        host.Frame();
        host.MoveTo(new Vector2(510, 900));
        host.Frame(); // the drag event, then this frame's step
        // The pointer moved 10 to the right and the delta is a fifth of that, 2, while the normal
        // keeps only the direction.
        Assert.Equal(new Vector2(2, 0), data.DataDelta);
        Assert.Equal(new Vector2(1, 0), data.DataNormal);
        Assert.Equal(new Vector2(510, 900), data.Data.Position);
        host.Frame(); // no event: cleared
        Assert.Equal(Vector2.Zero, data.DataDelta);
        Assert.Equal(Vector2.Zero, data.DataNormal);
    }

    [Fact]
    public void TwoDragsInARow_WithTheSameDelta_AreClearedByTheSecondStep()
    {
        var (host, data) = Make();
        using var _ = host;
        host.Press(new Vector2(500, 900));
        host.Frame();
        host.MoveTo(new Vector2(500, 930));
        host.Frame();
        Assert.Equal(new Vector2(0, 6), data.DataDelta);
        // Moves by 30 again, which gives the same scaled delta of 6 as the frame before. The step
        // takes an unchanged delta for a stale one and clears it, so the third equal move below
        // counts as new and survives.
        host.MoveTo(new Vector2(500, 960));
        host.Frame(); // the same delta again: the step sees no change
        Assert.Equal(Vector2.Zero, data.DataDelta);
        host.MoveTo(new Vector2(500, 990));
        host.Frame();
        Assert.Equal(new Vector2(0, 6), data.DataDelta);
        Assert.Equal(new Vector2(0, 1), data.DataNormal);
    }

    [Fact]
    public void APress_ScalesOnlyTheDirection_AndAStillPressGivesZero()
    {
        var (host, data) = Make();
        using var _ = host;
        // Brings the pointer to the spot first, so the press itself carries no movement and its
        // direction is zero.
        host.MoveTo(new Vector2(500, 900));
        host.Frame();
        host.Press(new Vector2(500, 900));
        host.Frame();
        Assert.Equal(Vector2.Zero, data.DataDelta);
        Assert.Equal(Vector2.Zero, data.DataNormal);
        host.Release();
        host.Frame();

        host.MoveTo(new Vector2(300, 900));
        host.Frame();
        host.Press(new Vector2(330, 940)); // moved 30, 40 into the press
        host.Frame();
        // The move of 30, 40 is 50 long, so its direction is 0.6, 0.8. A press scales that
        // direction by 0.2, giving 0.12, 0.16, where a drag would scale the raw move to 6, 8.
        Assert.Equal(new Vector2(0.6f, 0.8f) * 0.2f, data.DataDelta);
        Assert.Equal(new Vector2(0.6f, 0.8f), data.DataNormal);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f)]
    [InlineData(-3f, 4f, -0.6f, 0.8f)]
    public void Normalise_IsZeroForTinyVectors(float x, float y, float nx, float ny)
    {
        // For -3, 4 the length is 5, which gives -0.6, 0.8; a length of 0.000001 counts as none
        // and gives zero instead of a unit vector.
        var n = EventData.Normalise(new Vector2(x, y));
        Assert.Equal(nx, n.X, 5);
        Assert.Equal(ny, n.Y, 5);
    }
}

public class ClickAndDellTests
{
    [Fact]
    public void APressAnywhere_HidesTheObject_ButHoveringDoesNot()
    {
        using var host = new HeadlessHost();
        var hint = new GameObject("Hint");
        hint.AddComponent<ClickAndDell>();
        host.Frame();
        host.MoveTo(new Vector2(10, 10));
        host.RunFrames(3);
        Assert.True(hint.ActiveSelf);
        host.Press(new Vector2(1000, 1800)); // nowhere near it: it has no rectangle at all
        host.Frame();
        Assert.False(hint.ActiveSelf);
    }
}

public class FPSCounterTests
{
    /// <summary>
    /// No frame is run here, so the tests count their frames from the component's very first one.
    /// </summary>
    private static (HeadlessHost, FPSCounter, Text) Make(float step)
    {
        var host = new HeadlessHost(step);
        var canvas = UiKit.Canvas("Canvas");
        var text = UiKit.Label(canvas, "Fps", "", 40, Color.White, UiKit.V(0.5f), UiKit.V(200, 60), Vector2.Zero);
        var fps = text.GameObject.AddComponent<FPSCounter>();
        return (host, fps, text);
    }

    [Fact]
    public void ShowsZeroUntilASecondHasGathered_AndTheClosingFrameCountsInIt()
    {
        var (host, fps, text) = Make(0.0625f);
        using var _ = host;
        // Fifteen steps of 0.0625 s make 0.9375 s, just short of the window's end.
        host.RunFrames(15);
        Assert.Equal("FPS: 0", text.Value);
        host.Frame(); // the sixteenth sixteenth closes the window
        Assert.Equal("FPS: 16", text.Value);
        host.RunFrames(15);
        Assert.Equal("FPS: 16", text.Value);
    }

    [Fact]
    public void TheOvershootIsDropped_SoTheNextWindowStartsAtZero()
    {
        var (host, fps, text) = Make(0.09375f);
        using var _ = host;
        host.RunFrames(11); // 1.03125 s: closes with 11 frames, the 0.03125 s beyond dropped
        Assert.Equal("FPS: 11", text.Value);
        host.Step = 0.03125f;
        // These make 0.96875 s; with the dropped 0.03125 s added they would reach exactly one
        // second.
        host.RunFrames(31); // had the overshoot been kept, this would close the window
        Assert.Equal("FPS: 11", text.Value);
        host.Frame();
        Assert.Equal("FPS: 32", text.Value);
        Assert.Equal(32, fps.Counter);
    }

    [Fact]
    public void WithTheTimeScaleAtZero_TheWindowNeverCloses()
    {
        var (host, fps, text) = Make(0.0625f);
        using var _ = host;
        host.RunFrames(16);
        Assert.Equal("FPS: 16", text.Value);
        Time.TimeScale = 0f;
        // Scaled time stands still, so the window stays open, yet the counter goes on: 200 frames
        // here and 16 below give 216.
        host.RunFrames(200);
        Assert.Equal("FPS: 16", text.Value);
        Time.TimeScale = 1f;
        host.RunFrames(16);
        Assert.Equal("FPS: 216", text.Value); // every frame since was counted
    }
}

public partial class BlendShapeExampleTests
{
    private sealed partial class Recorder : Component
    {
        public SkinnedMeshRenderer? Target;
        public readonly List<float> Weights = new();
        /// <summary>
        /// NaN differs from every number, so the first weight is recorded even when it is 0.
        /// </summary>
        private float last = float.NaN;

        // After the ramp's update in the frame: records each weight it applied once.
        protected override void LateUpdate()
        {
            float w = Target!.GetBlendShapeWeight(0);
            if (w != last) Weights.Add(w);
            last = w;
        }
    }

    /// <summary>
    /// The object stays inactive while it is put together, so mesh, ramp and recorder are all in
    /// place when it is switched on.
    /// </summary>
    private static (HeadlessHost, GameObject, BlendShapeExample, Recorder) Make(float speed)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Blob");
        go.SetActive(false);
        var sk = go.AddComponent<SkinnedMeshRenderer>();
        sk.Mesh = LevelExtrasBuilder.MortarBlob();
        var ramp = go.AddComponent(new BlendShapeExample { blendSpeed = speed });
        var rec = go.AddComponent(new Recorder { Target = sk });
        go.SetActive(true);
        return (host, go, ramp, rec);
    }

    [Fact]
    public void Speed30_Applies0_30_60_90_AndThenNothing()
    {
        var (host, _, _, rec) = Make(30f);
        using var h = host;
        host.RunFrames(10);
        // Each frame applies the current value and then adds the speed. After 90 the value is 120,
        // past the limit of 100, so no further weight is applied.
        Assert.Equal(new[] { 0f, 30f, 60f, 90f }, rec.Weights);
    }

    [Fact]
    public void TheDefaultSpeed_StopsAt99_OneStepAFrame_WhateverTheFrameTime()
    {
        var (host, _, ramp, rec) = Make(1f);
        using var h = host;
        host.Step = 0.1f;
        host.RunFrames(50);
        // The first frame applies 0, so the fiftieth applies 49.
        Assert.Equal(49f, rec.Weights[^1]);
        host.Step = 1f / 240f;
        host.RunFrames(100);
        Assert.Equal(99f, rec.Weights[^1]);
        // The value rests at 100, which is itself not applied; the last weight stays one step
        // below.
        Assert.Equal(100f, ramp.BlendOne);
    }

    [Fact]
    public void ItPausesWhileDisabled_AndGoesOnFromWhereItStopped()
    {
        var (host, go, ramp, rec) = Make(10f);
        using var h = host;
        host.RunFrames(3); // 0, 10, 20
        go.SetActive(false);
        host.RunFrames(5);
        // Three frames applied 0, 10 and 20 and left 30 waiting; the five disabled frames did not
        // move it.
        Assert.Equal(30f, ramp.BlendOne);
        go.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(30f, rec.Weights[^1]);
    }
}

public class NavMeshSettingsTests
{
    /// <summary>
    /// The floor measures 2 by 2 and the cells 0.5, so the mesh has 4 by 4, or 16, walkable cells.
    /// </summary>
    private static (HeadlessHost, NavMeshSettings, NavMeshSurface) Make(bool update, float period, float step = 0.0625f)
    {
        var host = new HeadlessHost(step, install: GameServices.Install);
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        var surface = floor.AddComponent(new NavMeshSurface { CellSize = 0.5f });
        var settings = floor.AddComponent(new NavMeshSettings { _isUpdate = update, _timeUpdate = period });
        return (host, settings, surface);
    }

    [Fact]
    public void TheMeshIsBuiltBeforeTheFirstFrame_AndAddedOnlyByARebuild()
    {
        var (host, settings, surface) = Make(false, 0f);
        using var _ = host;
        host.Frame();
        Assert.Same(surface, settings._surface);
        Assert.Equal(1, surface.Data!.Version);
        Assert.Equal(16, surface.Data.WalkableCount);
        // The first build fills the surface's own data but does not register it with the
        // navigation service; UpdateNavMesh below does that.
        Assert.Empty(host.World.Services.NavMesh!.Data);
        host.RunFrames(100);
        Assert.Equal(1, surface.Data.Version); // no periodic rebuild: the timer does not even run
        Assert.Equal(0f, settings._timerUpdate);

        settings.UpdateNavMesh();
        Assert.Equal(2, surface.Data.Version);
        Assert.Same(surface.Data, Assert.Single(host.World.Services.NavMesh!.Data));
    }

    [Fact]
    public void PeriodZero_RebuildsEveryFrame()
    {
        var (host, _, surface) = Make(true, 0f);
        using var h = host;
        host.RunFrames(10);
        // One build at the start and one in each of the ten frames.
        Assert.Equal(11, surface.Data!.Version);
        Assert.Single(host.World.Services.NavMesh!.Data); // the same data, added once
    }

    [Fact]
    public void PeriodTwo_RebuildsInTheFrameTheTimeReachesTwo_ThenCountsAgainFromZero()
    {
        var (host, settings, surface) = Make(true, 2f, 0.09375f);
        using var h = host;
        host.RunFrames(21); // 1.96875 s
        Assert.Equal(1, surface.Data!.Version);
        host.Frame(); // 2.0625 s: the rebuild; the 0.0625 s beyond is dropped
        Assert.Equal(2, surface.Data.Version);
        Assert.Equal(0f, settings._timerUpdate);
        // Shows that the timer restarted from zero: had the 0.0625 s been kept, these 21 frames
        // would reach 2.03125 s and rebuild too early.
        host.RunFrames(21);
        Assert.Equal(2, surface.Data.Version);
        host.Frame();
        Assert.Equal(3, surface.Data.Version);
    }

    [Fact]
    public void WithoutASurface_ItSaysSo_AndRebuildsNothing()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var settings = new GameObject("Bare").AddComponent(new NavMeshSettings { _isUpdate = true });
        host.RunFrames(3);
        Assert.Null(settings._surface);
        // One error after three frames: the missing surface is reported once, not in every frame.
        Assert.Equal(1, host.World.Log.ContentErrorCount);
    }
}
