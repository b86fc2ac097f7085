using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// Every stage view of every shipped level shows what the player works on there whole, with a
/// margin, in the band the interface leaves free (under the heads-up display and the stage's bar, over
/// its prompt or hint), across the middle of the screen and large enough to fill a fair share of that
/// band — on a tall phone, a 3:4 tablet and a wide desktop window.
/// </summary>
public class StageFramingTests
{
    // Every level of the list, the generated ones too: a shape or a brick the generator gets wrong
    // shows at one level in a few dozen.
    public static TheoryData<int> Levels() => ShippedLevels.All();

    private static readonly (int W, int H)[] Shapes = [(720, 1280), (960, 1280), (1280, 720)];

    // The interface's edges in canvas units from the bottom of the 1920-unit-high canvas (the canvas
    // scales with the window's height at all three shapes, so these are the same shares of it): the
    // heads-up display's boxes reach down to 1750, the stage bars (pouring, mixing, scooping) to 1588;
    // the prompts reach up to 435, the swipe hint to 510, the stir hint to 545.
    private const float Hud = 1750, Bars = 1588, Prompt = 435, SwipeHint = 510, StirHint = 545;

    /// <summary>Share of the band's height (or width) that the framed things must span at least, on the tighter axis.</summary>
    private const float MinFill = 0.55f;

    /// <summary>Clear room kept inside the band: of the screen's height at top and bottom, of its width at the sides.</summary>
    private const float MarginY = 0.01f, MarginX = 0.03f;

    /// <summary>The widest a brick is drawn in a course view, as a share of the screen's width.</summary>
    private const float MaxBrickWidth = 0.45f;

    // Over the first view: the choice's buttons reach down to 1080, the first level's pouring hint
    // (under the pouring bar) down to 1340.
    private const float Choice = 1080, PourHint = 1340;

    // On the menu the play button reaches up to 660, the title's badge down to 1420.
    private const float PlayButton = 660, Title = 1420;

    /// <summary>A stage view: what it frames, between which canvas heights; <paramref name="Course"/> the 0-based course it is about, or −1.</summary>
    private sealed record View(string Name, GameObject Anchor, List<Vector3> Points, float Low, float High, int Course = -1, float Fill = MinFill)
    {
        /// <summary>What the view's share of the band is measured on: its points, and for a course narrower than two bricks on their slab the room of such a course round its middle.</summary>
        public List<Vector3> Filling { get; init; } = Points;
    }

    private static GameObject Start(StageRig rig) => rig.World.Find("CameraAnchors")!.Find("start")!;

    private static int CourseEnd(WallLayout layout, int k) => k + 1 < layout.CourseCount ? layout.CourseFirst[k + 1] : layout.BrickCount;

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStageView_FramesWhatThePlayerWorksOnWhole_InTheFreeBand_AtEveryWindowShape(int level)
    {
        using var rig = new StageRig(ShippedLevels.Json(level));
        var s = rig.Stage;
        var layout = new WallLayout(s.Description.Wall);
        var bricks = BrikController.mc_this;
        var faults = new StringBuilder();
        bool handMade = ShippedLevels.HandMade().Contains(level);

        foreach (var (w, h) in Shapes)
        {
            rig.Host.Pointer.ScreenWidth = w;
            rig.Host.Pointer.ScreenHeight = h;
            bricks.numStep = 0;
            rig.Host.Frame();
            foreach (var view in Views(rig, layout))
            {
                // Past the sixth course the bucket anchor takes its tall view once a course is started.
                bricks.numStep = view.Name.StartsWith("vedro (courses", StringComparison.Ordinal) ? CameraAnchorBuilder.Courses : 0;
                rig.Host.Frame();
                Check(s.Camera, view, w, h, faults);
            }
            // The views at the bucket show the wall's slab and the bricks laid so far whole or not at
            // all: no sliver at the edge. (A generated wall may stand too wide or too near for a wider
            // window's view to keep clear of it without shrinking the bucket too far: it is kept out of a
            // phone's frame only.)
            bricks.numStep = 0;
            rig.Host.Frame();
            foreach (var anchor in (GameObject[])[Start(rig), s.vedro])
            {
                if (!handMade && w > h * 9 / 16) continue;
                Place(s.Camera, anchor);
                foreach (var thing in (GameObject[])[rig.World.Find("Footing")!, .. s.phantombriks])
                {
                    int inside = 0, all = 0;
                    foreach (var p in Points(thing))
                    {
                        var q = s.Camera.WorldToScreenPoint(p);
                        all++;
                        if (q.Z > 0 && q.X >= 0 && q.X <= w && q.Y >= 0 && q.Y <= h) inside++;
                    }
                    if (inside > 0 && inside < all) faults.AppendLine(CultureInfo.InvariantCulture, $"{w}x{h} {anchor.Name}: {thing.Name} pokes in at the edge ({inside} of {all} points shown)");
                }
            }
            // A brick is drawn no bigger in a one-brick course's views than in a longer course's: each
            // course view keeps room round its things, as the finished wall's does.
            foreach (var view in Views(rig, layout))
            {
                bool final = view.Name == "final";
                if (!final && (view.Course < 0 || view.Name.StartsWith("vedro", StringComparison.Ordinal) || view.Name.StartsWith("cement", StringComparison.Ordinal))) continue;
                Place(s.Camera, view.Anchor);
                float widest = 0;
                for (int i = final ? 0 : layout.CourseFirst[view.Course]; i < (final ? layout.BrickCount : CourseEnd(layout, view.Course)); i++)
                {
                    float left = float.MaxValue, right = float.MinValue;
                    foreach (var p in Points(s.phantombriks[i]))
                    {
                        float x = s.Camera.WorldToScreenPoint(p).X / w;
                        left = MathF.Min(left, x);
                        right = MathF.Max(right, x);
                    }
                    widest = MathF.Max(widest, right - left);
                }
                if (widest > MaxBrickWidth) faults.AppendLine(CultureInfo.InvariantCulture, $"{w}x{h} {view.Name}: a brick spans {widest:P0} of the screen's width");
            }
            // The first level's tutorial hints stand clear of what their stage works on.
            foreach (var (hint, view) in (ReadOnlySpan<(string, string)>)[("Tutor1", "start"), ("Tutor2", "cement1")])
            {
                var rect = rig.World.Find(hint)!.GetComponent<UiRect>()!.ScreenBounds;
                foreach (var v in Views(rig, layout))
                {
                    if (v.Name != view) continue;
                    Place(s.Camera, v.Anchor);
                    foreach (var p in v.Points)
                    {
                        var q = s.Camera.WorldToScreenPoint(p);
                        if (q.X > rect.X && q.X < rect.X + rect.Width && q.Y > rect.Y && q.Y < rect.Y + rect.Height)
                        {
                            faults.AppendLine(CultureInfo.InvariantCulture, $"{w}x{h} {view}: the hint {hint} covers a point at ({q.X / w:0.00}, {q.Y / h:0.00})");
                            break;
                        }
                    }
                }
            }
        }
        Assert.True(faults.Length == 0, $"level {level} ({layout.CourseCount} courses):\n{faults}");
    }

    /// <summary>
    /// Every course of the rig's wall on every screen shape, with the screen set to that shape and the
    /// stage at that course's step (the tall courses' step is the far view's): the course, its first
    /// brick, the brick after its last, and whether it is laid from the far view.
    /// </summary>
    internal static IEnumerable<(int W, int H, int Course, int First, int End, bool Far)> EachCourse(StageRig rig, WallLayout layout, (int W, int H)[] shapes)
    {
        var bricks = BrikController.mc_this;
        foreach (var (w, h) in shapes)
        {
            rig.Host.Pointer.ScreenWidth = w;
            rig.Host.Pointer.ScreenHeight = h;
            for (int k = 0; k < layout.CourseCount; k++)
            {
                int first = layout.CourseFirst[k], end = k + 1 < layout.CourseCount ? layout.CourseFirst[k + 1] : layout.BrickCount;
                bool far = k >= CameraAnchorBuilder.Courses;
                // Past the sixth course the work is done from the bucket's tall view.
                bricks.numStep = far ? CameraAnchorBuilder.Courses : 0;
                yield return (w, h, k, first, end, far);
            }
        }
    }

    internal static void Place(Camera cam, GameObject anchor)
    {
        cam.Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
        // The view angle the stage camera gives the anchor on this screen shape.
        var lens = anchor.GetComponent<AnchorLens>();
        Assert.True(lens != null, $"{anchor.Name} does not say what it frames");
        cam.FieldOfView = lens.Box.FieldOfView(cam.Aspect, YardBuilder.FieldOfView);
    }

    private static void Check(Camera cam, View view, int w, int h, StringBuilder faults)
    {
        Place(cam, view.Anchor);
        float low = view.Low / 1920 + MarginY, high = view.High / 1920 - MarginY;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        string? outside = null;
        foreach (var p in view.Points)
        {
            var q = cam.WorldToScreenPoint(p);
            var f = new Vector2(q.X / w, q.Y / h);
            if (q.Z <= 0 || f.X < MarginX || f.X > 1 - MarginX || f.Y < low || f.Y > high) outside ??= $"({f.X:0.00}, {f.Y:0.00})";
            lo = Vector2.Min(lo, f);
            hi = Vector2.Max(hi, f);
        }
        Vector2 roomLo = lo, roomHi = hi;
        foreach (var p in view.Filling)
        {
            var q = cam.WorldToScreenPoint(p);
            roomLo = Vector2.Min(roomLo, new Vector2(q.X / w, q.Y / h));
            roomHi = Vector2.Max(roomHi, new Vector2(q.X / w, q.Y / h));
        }
        string at = $"{w}x{h} {view.Name}";
        if (outside != null) faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: a point at {outside} lies outside the free band x {MarginX:0.00}..{1 - MarginX:0.00}, y {low:0.00}..{high:0.00} (shown {lo.X:0.00}..{hi.X:0.00} x {lo.Y:0.00}..{hi.Y:0.00})");
        float fill = MathF.Max((roomHi.X - roomLo.X) / (1 - 2 * MarginX), (roomHi.Y - roomLo.Y) / (high - low));
        if (fill < view.Fill) faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: fills {fill:P0} of the free band (shown {lo.X:0.00}..{hi.X:0.00} x {lo.Y:0.00}..{hi.Y:0.00})");
        float middle = (lo.X + hi.X) / 2;
        if (MathF.Abs(middle - 0.5f) > 0.08f) faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: off-centre, shown {lo.X:0.00}..{hi.X:0.00} across");
    }

    private static IEnumerable<View> Views(StageRig rig, WallLayout layout)
    {
        var s = rig.Stage;
        var footing = rig.World.Find("Footing")!;
        var bucket = rig.World.Find("Vedro")!;
        var trowel = s.masterokObj;
        var b = BucketBuilder.Position;

        List<Vector3> AtBucket()
        {
            var points = new List<Vector3>();
            points.AddRange(Points(bucket));
            points.AddRange(Points(s.waterObj));
            points.AddRange(Points(s.cementObj));
            points.AddRange(Moved(trowel, TrowelBuilder.OverBucket, Quaternion.Identity));
            return points;
        }

        // Before the mixing: the containers, the bucket, the stick and the trowel where they lie.
        var resting = new List<Vector3>(Points(bucket));
        foreach (var thing in (ReadOnlySpan<GameObject>)[s.waterObj, s.cementObj, trowel, s.palka]) resting.AddRange(Points(thing));
        yield return new View("start", Start(rig), resting, Prompt, Choice);
        // Before that, on the menu: the same things and the menu's finished wall behind them, over the
        // play button and under the title's badge.
        var anchors = rig.World.Find("CameraAnchors")!;
        yield return new View("menu", anchors.Find("menu")!, [.. resting, .. Points(rig.World.Find("MenuHero")!.Find("Wall")!)], PlayButton, Title);
        // Then each container held up over the bucket to pour, under the pouring hint.
        var pouring = new List<Vector3>(resting);
        foreach (var (container, side) in (ReadOnlySpan<(GameObject, int)>)[(s.waterObj, -1), (s.cementObj, 1)])
        {
            var (at, turn) = BucketBuilder.PourPose(s.Description.Pouring, side);
            pouring.AddRange(Moved(container, at, turn));
        }
        // (The same view as the choice's: framed under its buttons, so in the taller band it fills less.)
        yield return new View("pour", Start(rig), pouring, Prompt, PourHint, Fill: 0.4f);

        var mixing = AtBucket();
        mixing.AddRange(Points(trowel));
        for (int i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
            mixing.Add(b + new Vector3(cos, 0, sin) * StickBuilder.InnerRoom + new Vector3(0, 0.83f, 0));
        }
        yield return new View("vedro (mixing)", s.vedro, mixing, StirHint, Bars);

        int courses = layout.CourseCount;
        for (int k = 0; k < courses; k++)
        {
            int first = layout.CourseFirst[k], end = k + 1 < courses ? layout.CourseFirst[k + 1] : layout.BrickCount;
            var ghosts = new List<Vector3>();
            var strips = new List<Vector3>();
            var presented = new List<Vector3>();
            var marks = new List<Vector3>();
            for (int i = first; i < end; i++)
            {
                ghosts.AddRange(Points(s.phantombriks[i]));
                presented.AddRange(Moved(s.phantombriks[i], s.positionsBriks[i].Transform.Position, s.positionsBriks[i].Transform.Rotation));
                marks.AddRange(Points(s.phantomMasterok[i]));
                var bed = s.dropedCementPosition[i].Transform.Position;
                var w = s.Description.Wall;
                foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                    foreach (float z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                        strips.Add(bed + new Vector3(x * w.BrickLength, 0.02f, z * w.BrickDepth));
            }
            var arrival = TrowelBuilder.AtWall(layout, k);
            var travel = new List<Vector3>(Moved(trowel, arrival, Quaternion.Identity));
            travel.AddRange(Moved(trowel, new Vector3(s.phantomMasterok[end - 1].Transform.Position.X, arrival.Y, arrival.Z), Quaternion.Identity));
            string n = (k + 1).ToString(CultureInfo.InvariantCulture);
            if (k < CameraAnchorBuilder.Courses)
            {
                yield return new View("wall" + n, s.wall[k], [.. travel, .. marks, .. ghosts, .. strips, .. Points(footing)], Prompt, Hud, k);
                yield return new View("cement" + n, s.cement[k], strips, SwipeHint, Hud, k);
                // Over the first course the slab shows whole while the bricks are laid.
                List<Vector3> laying = k == 0 ? [.. ghosts, .. presented, .. Points(footing)] : [.. ghosts, .. presented];
                yield return new View("brick" + n, s.brick[k], laying, Prompt, Hud, k) { Filling = TwoWide(laying, s.Description.Wall) };
                yield return new View("hitBrik" + n, s.hitBrik[k], ghosts, Prompt, Hud, k) { Filling = TwoWide(ghosts, s.Description.Wall) };
            }
            else
            {
                // Laid from the bucket view: scooped there, and every stage of the course played there.
                var tall = AtBucket();
                tall.AddRange(travel);
                tall.AddRange(marks);
                tall.AddRange(ghosts);
                tall.AddRange(strips);
                tall.AddRange(presented);
                yield return new View("vedro (courses past the sixth), course " + n, s.vedro, tall, SwipeHint, Bars);
            }
        }
        var wall = new List<Vector3>(Points(footing));
        foreach (var ghost in s.phantombriks) wall.AddRange(Points(ghost));
        yield return new View("final", s.final, wall, Prompt, Hud) { Filling = TwoWide(wall, s.Description.Wall) };
    }

    /// <summary>
    /// Every vertex the object and its children draw, in the world; of an object that shows later (a
    /// ghost, a mark), what it draws once shown, but not the hidden parts of one that already shows.
    /// </summary>
    internal static List<Vector3> Points(GameObject thing)
    {
        var renderers = new List<Renderer>();
        thing.GetComponentsInChildren(renderers, includeInactive: !thing.ActiveSelf);
        var points = new List<Vector3>();
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            foreach (var v in r.Mesh.Positions) points.Add(r.Transform.TransformPoint(v));
        }
        Assert.NotEmpty(points);
        return points;
    }

    /// <summary>The points, and if they span less across than two bricks on their slab, the ends of such a span round their middle.</summary>
    private static List<Vector3> TwoWide(List<Vector3> points, WallDescription w)
    {
        float span = 2 * w.BrickLength + w.Joint + 0.3f;
        float left = points.Min(p => p.X), right = points.Max(p => p.X);
        if (right - left >= span) return points;
        var middle = new Vector3((left + right) / 2, points.Average(p => p.Y), points.Average(p => p.Z));
        return [.. points, middle with { X = middle.X - span / 2 }, middle with { X = middle.X + span / 2 }];
    }

    /// <summary>What the object draws, were it standing at another pose.</summary>
    internal static IEnumerable<Vector3> Moved(GameObject thing, Vector3 position, Quaternion rotation)
    {
        var toLocal = thing.Transform.WorldToLocal;
        foreach (var p in Points(thing)) yield return position + Vector3.Transform(Vector3.Transform(p, toLocal), rotation);
    }
}
