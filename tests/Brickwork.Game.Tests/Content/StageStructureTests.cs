using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Tests.Content;

/// <summary>The level stage as the components will find it, built from a small level description.</summary>
public partial class StageStructureTests
{
    private static AnimationClip Clip(AnimationPlayer p, string name)
    {
        Assert.True(p.HasClip(name), $"'{p.GameObject.Name}' has no clip \"{name}\"");
        foreach (var s in p.States) if (s.Name == name) return s.Clip;
        throw new InvalidOperationException();
    }

    /// <summary>The events of a clip as "time method" lines (times to the millisecond).</summary>
    private static string[] Events(AnimationClip c) => c.Events.Select(e => $"{e.Time:0.###} {e.Method}").ToArray();

    private static string End(AnimationClip c, string method) => $"{c.Length:0.###} {method}";

    [Fact]
    public void PerBrickLists_FollowTheCourses()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        Assert.Equal([1, 3, 2], s.countBrickAndCementForStep);
        Assert.Equal([true, true, false, true, true, true], s.LookX);
        foreach (var list in new IReadOnlyCollection<GameObject>[] { s.briks, s.phantombriks, s.positionsBriks, s.phantomMasterok, s.dropedCementPosition, s.hammers })
            Assert.Equal(6, list.Count);
        Assert.Single(s.masterokForCement);
        Assert.Equal(6, s.phantomMasterok.Select(m => m.Name).Distinct().Count());

        for (int b = 0; b < 6; b++)
        {
            var brick = s.briks[b];
            var collider = brick.GetComponent<BoxCollider>()!;
            Assert.False(collider.IsTrigger);
            Assert.False(collider.Enabled); // handed out before it can be pressed
            Assert.NotNull(brick.GetComponent<AnimationPlayer>());

            var relay = brick.GetChild(0);
            Assert.Equal("Brick", relay.Tag);
            AssertRelayTrigger(relay);
            Assert.Same(s.hammers[b], brick.GetChild(1));
            Assert.False(brick.GetChild(1).ActiveSelf);

            Assert.False(s.phantombriks[b].ActiveSelf);
            Assert.Equal(MaterialMode.Ghost, s.phantombriks[b].GetComponent<MeshRenderer>()!.Material.Mode);
            var target = s.phantombriks[b].GetChild(0);
            Assert.Equal("ColisionDetect", target.Tag);
            AssertRelayTrigger(target);

            Assert.False(s.phantomMasterok[b].ActiveSelf);
            var markTarget = s.phantomMasterok[b].GetChild(0);
            Assert.Equal("ColisionDetect", markTarget.Tag);
            AssertRelayTrigger(markTarget);

            // The strip lands under its brick's place, and the brick is presented in front of and above it.
            var place = s.phantombriks[b].Transform.Position;
            var landing = s.dropedCementPosition[b].Transform.Position;
            Assert.Equal(place.X, landing.X, 4);
            Assert.True(landing.Y < place.Y);
            var present = s.positionsBriks[b].Transform.Position;
            Assert.True(present.Y > place.Y && present.Z < place.Z);
        }
        // Courses stack: every brick of a course stands above every brick of the course below.
        Assert.True(s.phantombriks[1].Transform.Position.Y > s.phantombriks[0].Transform.Position.Y);
        Assert.True(s.phantombriks[4].Transform.Position.Y > s.phantombriks[3].Transform.Position.Y);
        Assert.Equal(s.phantombriks[1].Transform.Position.Y, s.phantombriks[3].Transform.Position.Y, 5);

        Assert.Equal("Masterok", s.masterokRelay.Tag);
        Assert.Same(s.masterokObj, s.masterokRelay.Parent);
        AssertRelayTrigger(s.masterokRelay);
        var grip = s.masterokObj.GetComponent<BoxCollider>()!;
        Assert.False(grip.IsTrigger);
        Assert.False(grip.Enabled); // draggable once it reaches the wall
        Assert.True(s.palka.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("Cement", s.cementObj.Name);
        Assert.Equal("Water", s.waterObj.Name);
    }

    // Relays and targets take contacts, never a press.
    private static void AssertRelayTrigger(GameObject go)
    {
        var c = go.GetComponent<BoxCollider>()!;
        Assert.True(c.IsTrigger, $"'{go.Name}' is no trigger");
        Assert.Equal(Physics.IgnoreRaycastLayer, go.Layer);
    }

    [Fact]
    public void TheMortarHolder_CarriesThreeHiddenPortionsWithTheirShapes_AndOneDropClipEach()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        var holder = s.parentCement;
        Assert.NotNull(holder.Parent);
        Assert.Same(s.masterokObj, holder.Parent!.Parent);
        for (int i = 0; i < 3; i++)
        {
            var portion = holder.GetChild(i);
            Assert.False(portion.ActiveSelf);
            var r = portion.GetComponent<SkinnedMeshRenderer>()!;
            Assert.Equal(3, r.BlendShapeCount);
            Assert.False(portion.GetComponent<BoxCollider>()!.Enabled);
        }
        var player = holder.GetComponent<AnimationPlayer>()!;
        Assert.False(player.PlayAutomatically);
        for (int n = 0; n < 3; n++)
        {
            var c = Clip(player, $"Drop{n}Cement");
            Assert.Equal([End(c, "EndDrop")], Events(c));
            Assert.True(player[c.Name].Layered);
        }
    }

    private sealed partial class DropCounter : Component, IAnimationEvents
    {
        public int Drops;

        public void RegisterAnimationEvents(AnimationEventTable table) => table.Add("EndDrop", () => Drops++);
    }

    [Fact]
    public void QuickDrops_EachEndWithTheirOwnEvent()
    {
        using var rig = new StageRig();
        var holder = rig.Stage.parentCement;
        var counter = holder.AddComponent<DropCounter>();
        var player = holder.GetComponent<AnimationPlayer>()!;
        player.Play("Drop0Cement");
        rig.Host.RunSeconds(0.1f);
        player.Play("Drop1Cement");
        rig.Host.RunSeconds(0.1f);
        player.Play("Drop2Cement");
        rig.Host.RunSeconds(1);
        Assert.Equal(3, counter.Drops);
    }

    [Fact]
    public void TheMortarSpreads_TowardEachEnd_AsItsWeightsRise()
    {
        using var rig = new StageRig();
        var r = rig.Stage.parentCement.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        float length = rig.Stage.Description.Wall.BrickLength;
        (float min, float max, float top) Extent()
        {
            var p = r.BlendedPositions;
            return (p.Min(v => v.X), p.Max(v => v.X), p.Max(v => v.Y));
        }
        var lump = Extent();
        Assert.True(lump.max - lump.min < length / 3, "a portion on the trowel is a small lump");

        r.SetBlendShapeWeight(1, 20);
        var dropped = Extent();
        Assert.True(dropped.top < lump.top, "the dropped shape is flatter");

        float lastMax = dropped.max;
        for (int w = 10; w <= 90; w += 10)
        {
            r.SetBlendShapeWeight(0, w);
            var e = Extent();
            Assert.True(e.max > lastMax, $"shape 0 at {w} reaches further toward +x");
            Assert.Equal(dropped.min, e.min, 2); // the other end waits for its own swipes
            lastMax = e.max;
        }
        r.SetBlendShapeWeight(2, 90);
        var spread = Extent();
        Assert.True(spread.min < -length * 0.4f && spread.max > length * 0.4f, $"spread both ways the strip runs under the brick: {spread}");
        Assert.True(spread.top < rig.Stage.Description.Wall.Bed * 2);
    }

    [Fact]
    public void TheClips_CarryTheirEvents_AtTheRightTimes()
    {
        using var rig = new StageRig();
        var s = rig.Stage;

        var trowel = s.masterokObj.GetComponent<AnimationPlayer>()!;
        var entrance = trowel.DefaultClip!;
        Assert.Equal([End(entrance, "MasterokEndStart")], Events(entrance));
        var give = Clip(trowel, "Give0");
        Assert.Equal(2, give.Events.Count);
        Assert.Equal("InstCement", give.Events[0].Method);
        Assert.InRange(give.Events[0].Time, 0.01f, give.Length - 0.2f); // while the blade is in the mortar
        Assert.Equal(End(give, "MasterokEndGive"), Events(give)[1]);
        for (int k = 0; k < 3; k++)
        {
            var c = Clip(trowel, $"MoveToWall{k}");
            Assert.Equal([End(c, "MasterokEndMoveToWall")], Events(c));
        }
        Assert.False(trowel.HasClip("MoveToWall3"));

        foreach (var (container, name) in new[] { (s.cementObj, "Cement"), (s.waterObj, "Water") })
        {
            var p = container.GetComponent<AnimationPlayer>()!;
            var up = Clip(p, name + "Up");
            Assert.Equal([End(up, "Ok")], Events(up));
            foreach (var suffix in new[] { "Hold", "HoldUp", "Down" }) Assert.Empty(Clip(p, name + suffix).Events);
        }
        // The stages scrub these over their first second.
        Assert.True(Clip(s.cementAnim, "Cement").Length >= 1);
        Assert.True(Clip(s.waterAnim, "Water").Length >= 1);
        Assert.True(Clip(s.waterAnim, "Water_Down").Length >= 1);
        Assert.True(Clip(s.finalCementAnim, "Final_Cement").Length >= 1);

        var stick = s.palka.GetComponent<AnimationPlayer>()!;
        Assert.NotNull(stick.DefaultClip);
        Assert.Equal(WrapMode.Loop, Clip(stick, "Rolling").WrapMode);
        Clip(stick, "Out");

        foreach (var brick in s.briks)
        {
            var hammer = brick.GetChild(1).GetComponent<AnimationPlayer>()!;
            var move = brick.GetComponent<AnimationPlayer>()!;
            for (int n = 0; n < 3; n++)
            {
                var hit = Clip(hammer, $"HitBrick{n}");
                var blow = Clip(move, $"Move{n}");
                // One end per blow, on the hammer only; both clips end together, so a doubled speed keeps them in step.
                Assert.Equal(["0.3 PlaySoindHitBrick", "0.3 HapticHitBrick", End(hit, "EndHitBrick")], Events(hit));
                Assert.Empty(blow.Events);
                Assert.Equal(hit.Length, blow.Length);
            }
        }
        Assert.NotNull(s.finalAnim.DefaultClip);
    }

    [Fact]
    public void OnlyTheHints_PlayByThemselves()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        var players = new List<AnimationPlayer>
        {
            s.masterokObj.GetComponent<AnimationPlayer>()!, s.palka.GetComponent<AnimationPlayer>()!, s.finalAnim,
            s.parentCement.GetComponent<AnimationPlayer>()!, s.cementObj.GetComponent<AnimationPlayer>()!, s.waterObj.GetComponent<AnimationPlayer>()!,
            s.waterAnim, s.cementAnim, s.finalCementAnim,
        };
        foreach (var b in s.briks) players.Add(b.GetComponent<AnimationPlayer>()!);
        foreach (var h in s.hammers) players.Add(h.GetComponent<AnimationPlayer>()!);
        foreach (var p in players)
        {
            Assert.False(p.PlayAutomatically, p.GameObject.Name);
            Assert.False(p.IsPlaying(), p.GameObject.Name);
        }
        Assert.True(s.tutorialDragAnim.PlayAutomatically);
    }

    [Fact]
    public void EveryClip_PlaysToItsEnd_OnWhatItAnimates()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        // Show what the stages would show, so every track finds its target live.
        foreach (var h in s.hammers) h.SetActive(true);
        var players = new List<AnimationPlayer>();
        foreach (var go in new[] { s.masterokObj, s.palka, s.parentCement, s.cementObj, s.waterObj, s.finalAnim.GameObject })
            players.Add(go.GetComponent<AnimationPlayer>()!);
        players.AddRange([s.waterAnim, s.cementAnim, s.finalCementAnim]);
        foreach (var b in s.briks) players.Add(b.GetComponent<AnimationPlayer>()!);
        foreach (var h in s.hammers) players.Add(h.GetComponent<AnimationPlayer>()!);

        foreach (var p in players)
        {
            foreach (var state in p.States.ToArray())
            {
                if (state.WrapMode == WrapMode.Loop) state.WrapMode = WrapMode.Once;
                // The events reach the stage components, which may have frozen or started a clip
                // or hidden something out of turn (the scoop screen freezes Give0): each clip plays from its
                // start at speed 1.
                p.Stop();
                state.Speed = 1f;
                // The last drop hides the holder's parent: show what plays again.
                for (var up = p.GameObject; up != null; up = up.Parent) up.SetActive(true);
                p.Play(state.Name);
                rig.Host.RunSeconds(state.Length + 0.1f);
                Assert.False(p.IsPlaying(state.Name), p.GameObject.Name + " " + state.Name);
            }
        }
        // Every track found its target.
        var faults = rig.World.Log.Recent.Where(l => l.Contains("skipped", StringComparison.Ordinal) || l.Contains("not below", StringComparison.Ordinal)).ToArray();
        Assert.Empty(faults);
    }

    [Fact]
    public void CameraAnchors_FrameTheirCourse_AndTheFinishedWall()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        var cam = s.Camera;
        Assert.All(new[] { s.wall, s.cement, s.brick, s.hitBrik }, a => Assert.Equal(6, a.Length));
        int[] first = [0, 1, 4];
        int[] count = [1, 3, 2];

        void Sees(GameObject anchor, Vector3 point, string what)
        {
            cam.Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
            var p = cam.WorldToScreenPoint(point);
            Assert.True(p.Z > 0 && p.X > 0 && p.X < Screen.Width && p.Y > 0 && p.Y < Screen.Height, $"{anchor.Name} does not show {what} (at {p})");
        }

        for (int k = 0; k < 3; k++)
        {
            for (int b = first[k]; b < first[k] + count[k]; b++)
            {
                var half = new Vector3(s.Description.Wall.BrickLength / 2, 0, 0);
                foreach (var end in new[] { -half, half })
                {
                    var place = s.phantombriks[b].Transform.Position + end;
                    Sees(s.wall[k], place, $"brick {b}");
                    Sees(s.cement[k], s.dropedCementPosition[b].Transform.Position + end, $"strip {b}");
                    Sees(s.brick[k], place, $"brick {b}");
                    Sees(s.brick[k], s.positionsBriks[b].Transform.Position + end, $"presented brick {b}");
                    Sees(s.hitBrik[k], place, $"brick {b}");
                    Sees(s.final, place, $"brick {b}");
                }
            }
            Sees(s.wall[k], TrowelStart(s, k), "the trowel's arrival");
        }
        Sees(s.vedro, s.finalCementAnim.Transform.Position, "the bucket");
        // Later courses' anchors stand higher than the last course's.
        Assert.True(s.hitBrik[3].Transform.Position.Y > s.hitBrik[2].Transform.Position.Y);
    }

    /// <summary>Walls past the six courses that have views of their own: a wide one, and a pillar of near-square blocks.</summary>
    public static TheoryData<string> TallWalls() => new() { SevenCourses, PillarOfEight };

    private const string SevenCourses =
        """{ "wall": { "courses": [ { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 } ] } }""";

    private const string PillarOfEight =
        """{ "wall": { "brickLength": 0.3, "brickHeight": 0.16, "brickDepth": 0.3, "bondOffset": 0, "courses": [ { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 }, { "bricks": 1 } ] } }""";

    /// <summary>
    /// Where each point of a view lands, as fractions of the screen (x from the left, y from the
    /// bottom), asserted in front of the camera, across the screen and between the heights
    /// <c>bottom</c> and <c>top</c>; <see cref="Span"/> is the box around all it was shown.
    /// </summary>
    private sealed class Framed(Camera cam)
    {
        private Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);

        public (Vector2 Lo, Vector2 Hi) Span => (lo, hi);

        public void Shows(Vector3 point, string what, float bottom, float top)
        {
            var p = cam.WorldToScreenPoint(point);
            var f = new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
            Assert.True(p.Z > 0 && f.X > 0 && f.X < 1, $"the view does not show {what} (at {f})");
            Assert.True(f.Y >= bottom && f.Y <= top, $"the view shows {what} at {f.Y:P0} of the screen's height, outside {bottom:P0}..{top:P0}");
            lo = Vector2.Min(lo, f);
            hi = Vector2.Max(hi, f);
        }

        /// <summary>Every vertex of what <paramref name="thing"/> draws.</summary>
        public void ShowsWhole(GameObject thing, string what, float bottom, float top)
        {
            var renderers = new List<Renderer>();
            thing.GetComponentsInChildren(renderers);
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
                foreach (var v in r.Mesh!.Positions) Shows(r.Transform.TransformPoint(v), $"all of {what}", bottom, top);
        }

        /// <summary>What it showed is as far from the left edge as from the right.</summary>
        public void Centred(string view)
        {
            float middle = (lo.X + hi.X) / 2;
            Assert.True(MathF.Abs(middle - 0.5f) < 0.04f, $"{view} shows its things from {lo.X:P0} to {hi.X:P0} across: off-centre");
        }

        public void Bucket(string rimWhat, float bottom, float top)
        {
            var b = BucketBuilder.Position;
            foreach (var side in new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ })
            {
                Shows(b + side * BucketBuilder.Radius, "the bucket's foot", bottom, top);
                Shows(b + side * BucketBuilder.Radius + new Vector3(0, BucketBuilder.Height, 0), rimWhat, bottom, top);
            }
            Shows(TrowelBuilder.OverBucket, "the trowel over the bucket", bottom, top);
        }
    }

    /// <summary>The camera where the bucket anchor stands once <paramref name="coursesStarted"/> courses have had the trowel.</summary>
    private static Framed BucketViewAfter(StageRig rig, int coursesStarted)
    {
        BrikController.mc_this.numStep = coursesStarted;
        rig.Host.Frame();
        var s = rig.Stage;
        s.Camera.Transform.SetPositionAndRotation(s.vedro.Transform.Position, s.vedro.Transform.Rotation);
        return new Framed(s.Camera);
    }

    // Courses past the sixth are played from the bucket view, camera still: it must show the bucket,
    // the containers whole and those courses from the trowel's arrival to the presented bricks, clear of
    // the heads-up display at the top and the stage prompts at the bottom, centred across, and large
    // enough to fill the screen's height between them rather than a low strip across it.
    [Theory]
    [MemberData(nameof(TallWalls))]
    public void OnAWallPastSixCourses_TheBucketView_ShowsTheBucketTheContainersAndTheUpperCourses_CentredAndFillingTheScreensHeight(string description)
    {
        using var rig = new StageRig(description);
        var s = rig.Stage;
        var layout = new WallLayout(s.Description.Wall);
        // The sixth course is done: the seventh is scooped for from here, and laid.
        var view = BucketViewAfter(rig, CameraAnchorBuilder.Courses);

        // Behind the prompts' row at the bottom at most; the heads-up display takes the top tenth.
        view.Bucket("the bucket's rim", 0.2f, 0.9f);
        view.ShowsWhole(s.waterObj, "the water can", 0.2f, 0.9f);
        view.ShowsWhole(s.cementObj, "the cement sack", 0.2f, 0.9f);
        for (int k = CameraAnchorBuilder.Courses; k < layout.CourseCount; k++)
        {
            // What is played there stands above the swipe hint, the highest of the prompts.
            view.Shows(TrowelStart(s, k), $"the trowel's arrival at course {k + 1}", 0.27f, 0.9f);
            for (int i = layout.CourseFirst[k]; i < layout.BrickCount && layout.Course[i] == k; i++)
            {
                var half = new Vector3(s.Description.Wall.BrickLength / 2, 0, 0);
                foreach (var end in new[] { -half, half })
                {
                    view.Shows(s.dropedCementPosition[i].Transform.Position + end, $"strip {i}", 0.27f, 0.9f);
                    view.Shows(s.phantombriks[i].Transform.Position + end, $"brick {i}'s place", 0.27f, 0.9f);
                    view.Shows(s.positionsBriks[i].Transform.Position + end, $"presented brick {i}", 0.27f, 0.9f);
                }
            }
        }
        view.Centred("the tall bucket view");
        var (lo, hi) = view.Span;
        Assert.True(hi.Y - lo.Y > 0.4f, $"the bucket view shows all that in {hi.Y - lo.Y:P0} of the screen's height");
    }

    // Mortar is mixed (and the first course's trowel loaded) before any course stands: a view framed for
    // the upper courses would show mostly bare ground then, so the anchor frames the bucket until the
    // trowel first goes to the wall, and takes the tall view from then on.
    [Theory]
    [MemberData(nameof(TallWalls))]
    public void OnAWallPastSixCourses_TheMixingView_ShowsTheBucketTheStickTheTrowelAndTheContainersWhole_Centred_ThenTheTallView(string description)
    {
        using var rig = new StageRig(description);
        var s = rig.Stage;
        var mixing = BucketViewAfter(rig, 0);
        var mixPose = (s.vedro.Transform.Position, s.vedro.Transform.Rotation);

        // Above the stir hint's box (its top 570 of 1920 canvas units up), below the mixing bar's (1588).
        const float bottom = 0.3f, top = 0.82f;
        mixing.Bucket("the bucket's rim", bottom, top);
        for (int i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
            var stirred = new Vector3(cos, 0, sin) * StickBuilder.InnerRoom;
            mixing.Shows(BucketBuilder.Position + stirred + new Vector3(0, 0.83f, 0), "the stick's top as it is stirred", bottom, top);
        }
        mixing.ShowsWhole(s.waterObj, "the water can", bottom, top);
        mixing.ShowsWhole(s.cementObj, "the cement sack", bottom, top);
        mixing.ShowsWhole(s.masterokObj, "the trowel where it lies", bottom, top);
        mixing.Centred("the mixing view");
        var (lo, hi) = mixing.Span;
        Assert.True(hi.X - lo.X > 0.8f, $"the mixing view shows the bucket and the containers across only {hi.X - lo.X:P0} of the screen");

        BucketViewAfter(rig, 1);
        var tall = (s.vedro.Transform.Position, s.vedro.Transform.Rotation);
        Assert.True(Vector3.Distance(mixPose.Position, tall.Position) > 0.5f, "the bucket anchor stays in the mixing view once the first course has started");
        BucketViewAfter(rig, new WallLayout(s.Description.Wall).CourseCount);
        Assert.Equal(tall, (s.vedro.Transform.Position, s.vedro.Transform.Rotation));
    }

    private static Vector3 TrowelStart(LevelStage s, int course) => TrowelBuilder.AtWall(new WallLayout(s.Description.Wall), course);

    [Fact]
    public void TheSpreadingTrowel_ShowsOnlyWithItsScreen_OverTheCourseBeingSpread()
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        var trowel = s.masterokForCement[0];
        Assert.False(trowel.ActiveInHierarchy);
        for (int k = 0; k < 3; k++)
        {
            BrikController.mc_this.numStep = k + 1;
            s.canvas.dropcementUI!.SetActive(true);
            rig.Host.Frame();
            Assert.True(trowel.ActiveInHierarchy);
            // Its travel is centred on its parent's origin, which sits on the middle of the course's bed
            // until a strip lies there (then on the strip being spread).
            var origin = trowel.Transform.Parent!.Position;
            var strips = (k switch { 0 => [0], 1 => [1, 2, 3], _ => new[] { 4, 5 } }).Select(b => s.dropedCementPosition[b].Transform.Position).ToArray();
            Assert.Equal(strips.Average(p => p.X), origin.X, 2);
            Assert.InRange(origin.Y - strips[0].Y, 0f, 0.06f); // riding just over the bed
            Assert.Equal(0f, origin.Z, 2);
            Assert.Equal(Quaternion.Identity.W, MathF.Abs(trowel.Transform.Parent.Rotation.W), 3);
            s.canvas.dropcementUI!.SetActive(false);
            rig.Host.Frame();
            Assert.False(trowel.ActiveInHierarchy);
        }
    }

    [Fact]
    public void PastTheSixthCourse_TheSpreadingTrowel_LiesOnTheCourseBeingSpread_SeenFromTheBucketView()
    {
        using var rig = new StageRig(SevenCourses);
        var s = rig.Stage;
        // The seventh course is being spread, the camera where it stays for it.
        BucketViewAfter(rig, 7);
        s.canvas.dropcementUI!.SetActive(true);
        rig.Host.Frame();
        var trowel = s.masterokForCement[0];
        Assert.True(trowel.ActiveInHierarchy);
        var origin = trowel.Transform.Parent!.Position;
        var strips = new[] { 15, 16, 17 }.Select(b => s.dropedCementPosition[b].Transform.Position).ToArray();
        Assert.Equal(strips.Average(p => p.X), origin.X, 2);
        Assert.InRange(origin.Y - strips[0].Y, 0f, 0.06f);
        Assert.Equal(0f, origin.Z, 2);
        Assert.Equal(1f, MathF.Abs(trowel.Transform.Parent.Rotation.W), 3); // along the course, whatever the view's turn
    }

    [Fact]
    public void TheDragHint_PlaysOnce_AndClosesItself()
    {
        using var rig = new StageRig();
        var hint = rig.Stage.canvas.tutorialDrag!;
        for (int i = 0; i < 2; i++)
        {
            hint.SetActive(true);
            rig.Host.RunSeconds(1);
            Assert.True(hint.ActiveSelf);
            rig.Host.RunSeconds(2);
            Assert.False(hint.ActiveSelf);
        }
    }
}
