using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;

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

    private sealed record View(string Name, GameObject Anchor, List<Vector3> Points, float Low, float High);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStageView_FramesWhatThePlayerWorksOnWhole_InTheFreeBand_AtEveryWindowShape(int level)
    {
        using var rig = new StageRig(ShippedLevels.Json(level));
        var s = rig.Stage;
        var layout = new WallLayout(s.Description.Wall);
        var bricks = BrikController.mc_this;
        var faults = new StringBuilder();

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
            // On a phone the bucket view while the mortar is mixed shows the wall's slab and the bricks
            // laid so far whole or not at all: no sliver at the edge. (Wider windows see the wall beside
            // the bucket, cut by the frame's edge.)
            if (w > h * 9 / 16) continue;
            bricks.numStep = 0;
            rig.Host.Frame();
            Place(s.Camera, s.vedro);
            foreach (var thing in (GameObject[])[rig.World.Find("Footing")!, .. s.phantombriks])
            {
                int inside = 0, all = 0;
                foreach (var p in Points(thing))
                {
                    var q = s.Camera.WorldToScreenPoint(p);
                    all++;
                    if (q.Z > 0 && q.X >= 0 && q.X <= w && q.Y >= 0 && q.Y <= h) inside++;
                }
                if (inside > 0 && inside < all) faults.AppendLine(CultureInfo.InvariantCulture, $"{w}x{h} vedro: {thing.Name} pokes in at the edge ({inside} of {all} points shown)");
            }
        }
        Assert.True(faults.Length == 0, $"level {level}:\n{faults}");
    }

    private static void Place(Camera cam, GameObject anchor)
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
        string at = $"{w}x{h} {view.Name}";
        if (outside != null) faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: a point at {outside} lies outside the free band x {MarginX:0.00}..{1 - MarginX:0.00}, y {low:0.00}..{high:0.00} (shown {lo.X:0.00}..{hi.X:0.00} x {lo.Y:0.00}..{hi.Y:0.00})");
        float fill = MathF.Max((hi.X - lo.X) / (1 - 2 * MarginX), (hi.Y - lo.Y) / (high - low));
        if (fill < MinFill) faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: fills {fill:P0} of the free band (shown {lo.X:0.00}..{hi.X:0.00} x {lo.Y:0.00}..{hi.Y:0.00})");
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
                yield return new View("wall" + n, s.wall[k], [.. travel, .. marks, .. ghosts, .. strips, .. Points(footing)], Prompt, Hud);
                yield return new View("cement" + n, s.cement[k], strips, SwipeHint, Hud);
                // Over the first course the slab shows whole while the bricks are laid.
                yield return new View("brick" + n, s.brick[k], k == 0 ? [.. ghosts, .. presented, .. Points(footing)] : [.. ghosts, .. presented], Prompt, Hud);
                yield return new View("hitBrik" + n, s.hitBrik[k], ghosts, Prompt, Hud);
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
        yield return new View("final", s.final, wall, Prompt, Hud);
    }

    /// <summary>
    /// Every vertex the object and its children draw, in the world; of an object that shows later (a
    /// ghost, a mark), what it draws once shown, but not the hidden parts of one that already shows.
    /// </summary>
    private static List<Vector3> Points(GameObject thing)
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

    /// <summary>What the object draws, were it standing at another pose.</summary>
    private static IEnumerable<Vector3> Moved(GameObject thing, Vector3 position, Quaternion rotation)
    {
        var toLocal = thing.Transform.WorldToLocal;
        foreach (var p in Points(thing)) yield return position + Vector3.Transform(Vector3.Transform(p, toLocal), rotation);
    }
}
