using System.Buffers;
using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The stage camera's anchors: empty objects at each viewpoint, framed for a portrait screen from the
/// wall's layout, each with the box of what it frames so other screen shapes fit it too. Courses past the wall's last (up to the sixth) get the last course's views one
/// course higher, so that every anchor exists. The spreading views share one distance and angle, so a
/// point fixed to the camera (the spreading trowel's rig) lands on the course being spread.
/// </summary>
internal static class CameraAnchorBuilder
{
    public const int Courses = 6;

    /// <summary>Half the horizontal view angle of the yard camera on a 9:16 screen, as a tangent.</summary>
    private static readonly float HalfWidthTan = MathF.Tan(YardBuilder.FieldOfView / 2 * MathX.Deg2Rad) * 9f / 16f;

    private static readonly float HalfHeightTan = MathF.Tan(YardBuilder.FieldOfView / 2 * MathX.Deg2Rad);

    public sealed record Result(
        GameObject Start, GameObject Menu, GameObject Vedro, GameObject[] Wall, GameObject[] Cement, GameObject[] Brick, GameObject[] HitBrik, GameObject Final,
        Vector3 SpreadRigLocal, Quaternion SpreadRigRotation, Vector3[] Offers)
    {
        /// <summary>
        /// Where the camera stands while the bricks of course <paramref name="k"/> (0-based) are laid:
        /// its brick view, or past the sixth course the bucket view it stays in (a tall wall's, turned
        /// toward the upper courses).
        /// </summary>
        public Vector3 LayingEye(int k) =>
            k < Courses ? Brick[k].Transform.Position
            : Vedro.GetComponent<TallBucketView>() is { } tall ? tall.TallPosition : Vedro.Transform.Position;
    }

    /// <summary>Pitch (degrees down) and distance of the spreading views.</summary>
    public const float SpreadPitch = 48f;

    public const float MinSpreadDistance = 1.8f;

    // Pitches (degrees down) of the other course views and of the finished wall's.
    private const float WallPitch = 30, BrickPitch = 14, HitPitch = 22, FinalPitch = 18;

    /// <summary>The nearest a view stands to the middle of what it frames; nearer, the perspective bends.</summary>
    private const float MinViewDistance = 1.2f;

    /// <summary>Share of the half frame kept clear at each side.</summary>
    private const float SideMargin = 0.08f;

    // The interface's edges, in canvas units up the 1920-unit-high canvas (the canvas scales with the
    // window's height on portrait and landscape screens alike, so these are shares of the frame's
    // height everywhere): the heads-up display's boxes reach down to 1750, the stage bars (pouring,
    // mixing, scooping) to 1588; the prompts reach up to 435, the swipe hint to 510, the stir hint to 545.
    private const float HudEdge = 1750, BarsEdge = 1588, PromptEdge = 435, SwipeHintEdge = 510, StirHintEdge = 545;

    /// <summary>The bottom of the small praise that pops up over the work (its middle 560 over the canvas's, 163 high), in canvas units.</summary>
    private const float PraiseEdge = 1438;

    /// <summary>A height of the canvas as a height of the frame (−1 bottom, 1 top), moved into the band by a little room.</summary>
    private static float Edge(float units, bool top) => units / 960f - 1 + (top ? -0.04f : 0.04f);

    /// <summary>
    /// The anchors for <paramref name="wall"/>, put on the stage camera's fields (<paramref name="moves"/>). Each view is placed so that what the player works on
    /// there fills the band between the interface's top and bottom rows on a 9:16 screen, centred
    /// across, and says what it frames (<see cref="AnchorLens"/>) so that other screen shapes fit it
    /// too. A tall wall's bucket views frame the water can and the cement sack whole, as built, and the
    /// mixing view the trowel where it lies, too.
    /// </summary>
    public static Result Build(WallLayout wall, GameObject bucket, GameObject water, GameObject cement, GameObject trowel, GameObject stick, PouringSettings pouring, CameraMoveController moves)
    {
        var root = new GameObject("CameraAnchors");
        var b = BucketBuilder.Position;
        var trowelShape = LocalOutline(trowel);
        // Where each brick is handed out: first a rough guess, then settled from its course's laying view.
        var offers = new Vector3[wall.BrickCount];
        for (int i = 0; i < offers.Length; i++) offers[i] = wall.RoughPresentPosition(i);
        var vedro = wall.CourseCount > Courses ? TallVedro(root, wall, water, cement, trowel, trowelShape, offers) : MixVedro(root, wall, water, cement, trowel);
        var resting = new List<Vector3>();
        foreach (var o in (ReadOnlySpan<GameObject>)[bucket, water, cement, trowel, stick]) AddOutline(resting, o);
        var start = StartView(root, wall, resting, water, cement, pouring);
        var menu = MenuView(root, resting);

        var walls = new GameObject[Courses];
        var cements = new GameObject[Courses];
        var bricks = new GameObject[Courses];
        var hits = new GameObject[Courses];
        var spreadRotation = Pitched(SpreadPitch);
        var spreadPoints = new List<Vector3>[Courses];
        // The spreading views share one offset from their course's bed (the spreading trowel's rig
        // rides the camera there): the one that frames the widest course, and not nearer than this even
        // over a narrow wall, since the next brick is presented above and in front of the course and
        // from nearer it would hang right before the lens as the view changes.
        var spreadOffset = Vector3.Zero;
        for (int i = 0; i < Courses; i++)
        {
            spreadPoints[i] = Strips(wall, Math.Min(i, wall.CourseCount - 1), Lift(wall, i));
            var (lo, hi) = Centred(Edge(SwipeHintEdge, false), Edge(HudEdge, true));
            var at = Framing(spreadPoints[i], spreadRotation, SideMargin, lo, hi, MinSpreadDistance);
            var offset = at - BedMiddle(wall, Math.Min(i, wall.CourseCount - 1)) - new Vector3(0, Lift(wall, i), 0);
            if (i < wall.CourseCount && offset.Length() > spreadOffset.Length()) spreadOffset = offset;
        }
        for (int i = 0; i < Courses; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Courses past the wall's last (up to the sixth) get the last course's views one course higher.
            int k = Math.Min(i, wall.CourseCount - 1);
            var lift = new Vector3(0, Lift(wall, i), 0);
            var strips = spreadPoints[i];
            var ghosts = Bricks(wall, k, lift);
            // The trowel comes in from the left of the course and is dragged along it to the last mark;
            // the wall's slab shows whole under it.
            var travel = new List<Vector3>(ghosts);
            travel.AddRange(strips);
            var arrival = TrowelBuilder.AtWall(wall, k) + lift;
            int last = CourseEnd(wall, k) - 1;
            AddPlaced(travel, trowelShape, arrival);
            AddPlaced(travel, trowelShape, new Vector3(wall.CenterX[last], arrival.Y, arrival.Z));
            AddFooting(travel, wall);
            walls[i] = Framed(root, "wall" + n, travel, Pitched(WallPitch), PromptEdge, HudEdge);
            cements[i] = Framed(root, "cement" + n, strips, spreadRotation, SwipeHintEdge, HudEdge, at: BedMiddle(wall, k) + lift + spreadOffset);
            List<Vector3> Laying()
            {
                var laying = new List<Vector3>(ghosts);
                // (A course past the wall's last has no bricks of its own: its view frames the rough guess, raised.)
                laying.AddRange(i < wall.CourseCount ? Presented(wall, k, offers) : Presented(wall, k, lift));
                // Over the first course the slab it lies on shows whole, not cut by the frame's sides.
                if (i == 0) AddFooting(laying, wall);
                return Roomy(laying, wall);
            }
            // As far back as the spreading views: the brick handed out hangs in front of the course.
            var layingRotation = Pitched(BrickPitch);
            Vector3 LayingEye() => FramingBetween(Laying(), layingRotation, PromptEdge, HudEdge, centred: true, MinSpreadDistance);
            if (i < wall.CourseCount) SettleOffers(wall, offers, k, k + 1, layingRotation, LayingEye);
            bricks[i] = Framed(root, "brick" + n, Laying(), layingRotation, PromptEdge, HudEdge, nearest: MinSpreadDistance);
            hits[i] = Framed(root, "hitBrik" + n, Roomy(ghosts, wall), Pitched(HitPitch), PromptEdge, HudEdge);
        }
        var whole = WholeWall(wall);
        var final = Framed(root, "final", Roomy(whole, wall), Pitched(FinalPitch), PromptEdge, HudEdge);

        // Where the course's bed sits as seen from a spreading anchor: the rig's pose in the camera's space.
        var c0 = cements[0].Transform;
        var inv = Quaternion.Inverse(c0.Rotation);
        var rigLocal = Vector3.Transform(BedMiddle(wall, 0) - c0.Position, inv);

        moves.start = start;
        moves.menu = menu;
        moves.vedro = vedro;
        (moves.wall1, moves.wall2, moves.wall3, moves.wall4, moves.wall5, moves.wall6) = (walls[0], walls[1], walls[2], walls[3], walls[4], walls[5]);
        (moves.brick1, moves.brick2, moves.brick3, moves.brick4, moves.brick5, moves.brick6) = (bricks[0], bricks[1], bricks[2], bricks[3], bricks[4], bricks[5]);
        (moves.cement1, moves.cement2, moves.cement3, moves.cement4, moves.cement5, moves.cement6) = (cements[0], cements[1], cements[2], cements[3], cements[4], cements[5]);
        (moves.hitBrik1, moves.hitBrik2, moves.hitBrik3, moves.hitBrik4, moves.hitBrik5, moves.hitBrik6) = (hits[0], hits[1], hits[2], hits[3], hits[4], hits[5]);
        moves.final = final;
        return new Result(start, menu, vedro, walls, cements, bricks, hits, final, rigLocal, inv, offers);
    }

    /// <summary>
    /// The points, with room beside them if they are narrower than a course of two bricks on its
    /// slab: a single brick is framed as a two-brick course would be, not as a close-up.
    /// </summary>
    private static List<Vector3> Roomy(List<Vector3> points, WallLayout wall)
    {
        float span = 2 * wall.Wall.BrickLength + wall.Wall.Joint + 0.3f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (max.X - min.X >= span) return points;
        var middle = (min + max) / 2;
        return [.. points, middle with { X = middle.X - span / 2 }, middle with { X = middle.X + span / 2 }];
    }

    /// <summary>The widest band round the frame's middle inside the band from <paramref name="low"/> to <paramref name="high"/>.</summary>
    private static (float Low, float High) Centred(float low, float high)
    {
        float half = MathF.Min(-low, high);
        return (-half, half);
    }

    private static float Lift(WallLayout wall, int i) => Math.Max(0, i - (wall.CourseCount - 1)) * (wall.Wall.Bed + wall.Wall.BrickHeight);

    private static int CourseEnd(WallLayout wall, int k) => k + 1 < wall.CourseCount ? wall.CourseFirst[k + 1] : wall.BrickCount;

    private static Quaternion Pitched(float pitch) => StageLook.AxisAngle(Vector3.UnitX, pitch);

    /// <summary>
    /// An anchor turned by <paramref name="rotation"/> that frames <paramref name="points"/> between the
    /// canvas heights given, standing at <paramref name="at"/> if given. A course view frames its things
    /// round the middle of the frame, as far above it as below (inside the band), so that on a wider
    /// screen, where the lens narrows about that middle, they can fill the band's height too.
    /// </summary>
    private static GameObject Framed(GameObject root, string name, List<Vector3> points, Quaternion rotation, float low, float high, Vector3? at = null, bool centred = true, float nearest = MinViewDistance)
    {
        var position = at ?? FramingBetween(points, rotation, low, high, centred, nearest);
        var go = new GameObject(name, root);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<AnchorLens>().Box = Lens(points, position, rotation, Edge(low, false), Edge(high, true));
        return go;
    }

    /// <summary>Where <see cref="Framed"/> stands an anchor that frames <paramref name="points"/> between the canvas heights given.</summary>
    private static Vector3 FramingBetween(List<Vector3> points, Quaternion rotation, float low, float high, bool centred, float nearest)
    {
        float lo = Edge(low, false), hi = Edge(high, true);
        var (flo, fhi) = centred ? Centred(lo, hi) : (lo, hi);
        return Framing(points, rotation, SideMargin, flo, fhi, nearest);
    }

    /// <summary>
    /// Settles where the bricks of courses <paramref name="from"/> to <paramref name="to"/> (not
    /// included) are handed out (<paramref name="offers"/>) for the view that lays them, turned by
    /// <paramref name="rotation"/>: the view (<paramref name="frame"/>: where it stands, framing the
    /// offers as they are) stands back to take in the bricks handed out, and how far over its ghost a
    /// brick is handed out depends on where the view stands. A few rounds from the rough guess agree
    /// to well under a pixel.
    /// </summary>
    private static void SettleOffers(WallLayout wall, Vector3[] offers, int from, int to, Quaternion rotation, Func<Vector3> frame)
    {
        // A course past the sixth is laid from the far view at the bucket, each of the others from its own near view.
        bool near = from < Courses;
        for (int round = 0; round < OfferRounds; round++)
        {
            var eye = frame();
            for (int b = wall.CourseFirst[from]; b < CourseEnd(wall, to - 1); b++) offers[b] = wall.PresentPosition(b, eye, rotation, near);
        }
    }

    private const int OfferRounds = 3;

    /// <summary>The box round <paramref name="points"/> as seen from <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    private static LensBox Lens(List<Vector3> points, Vector3 position, Quaternion rotation, float low, float high)
    {
        var seen = ArrayPool<Vector3>.Shared.Rent(points.Count);
        try
        {
            return Lens(Seen(points, position, rotation, seen), low, high);
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(seen);
        }
    }

    /// <summary>The points in the view's axes from <paramref name="position"/> turned by <paramref name="rotation"/>, written into <paramref name="into"/>.</summary>
    private static ReadOnlySpan<Vector3> Seen(List<Vector3> points, Vector3 position, Quaternion rotation, Vector3[] into)
    {
        var inv = Quaternion.Inverse(rotation);
        for (int i = 0; i < points.Count; i++) into[i] = Vector3.Transform(points[i] - position, inv);
        return into.AsSpan(0, points.Count);
    }

    /// <summary>The box round points already in the view's axes (<see cref="Seen"/>).</summary>
    private static LensBox Lens(ReadOnlySpan<Vector3> seen, float low, float high)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var q in seen)
        {
            if (q.Z <= 0.01f) continue;
            left = MathF.Min(left, q.X / q.Z);
            right = MathF.Max(right, q.X / q.Z);
            bottom = MathF.Min(bottom, q.Y / q.Z);
            top = MathF.Max(top, q.Y / q.Z);
        }
        return new LensBox(left, right, bottom, top, low, high, SideMargin);
    }

    /// <summary>The corners of course <paramref name="k"/>'s bricks, where they wait to be hammered down and where they end.</summary>
    private static List<Vector3> Bricks(WallLayout wall, int k, Vector3 lift)
    {
        var points = new List<Vector3>();
        var half = HalfBrick(wall);
        for (int b = wall.CourseFirst[k]; b < CourseEnd(wall, k); b++)
        {
            AddBox(points, wall.PhantomPosition(b) + lift, half);
            AddBox(points, wall.LaidPosition(b) + lift, half);
        }
        return points;
    }

    /// <summary>The corners of course <paramref name="k"/>'s bricks where they are handed out to be dragged.</summary>
    private static List<Vector3> Presented(WallLayout wall, int k, Vector3[] offers)
    {
        var points = new List<Vector3>();
        for (int b = wall.CourseFirst[k]; b < CourseEnd(wall, k); b++) AddBox(points, offers[b], HalfBrick(wall), WallBuilder.PresentRotation(b));
        return points;
    }

    /// <summary>The corners of course <paramref name="k"/>'s bricks handed out where first guessed, raised by <paramref name="lift"/>.</summary>
    private static List<Vector3> Presented(WallLayout wall, int k, Vector3 lift)
    {
        var points = new List<Vector3>();
        for (int b = wall.CourseFirst[k]; b < CourseEnd(wall, k); b++) AddBox(points, wall.RoughPresentPosition(b) + lift, HalfBrick(wall), WallBuilder.PresentRotation(b));
        return points;
    }

    private static Vector3 HalfBrick(WallLayout wall) => new Vector3(wall.Wall.BrickLength, wall.Wall.BrickHeight, wall.Wall.BrickDepth) / 2;

    /// <summary>The beds of course <paramref name="k"/>'s strips, where the mortar lands and is spread.</summary>
    private static List<Vector3> Strips(WallLayout wall, int k, float lift)
    {
        var w = wall.Wall;
        var points = new List<Vector3>();
        for (int b = wall.CourseFirst[k]; b < CourseEnd(wall, k); b++)
            AddBox(points, wall.LandingPosition(b) + new Vector3(0, lift + 0.02f, 0), new Vector3(w.BrickLength / 2, 0.02f, w.BrickDepth / 2));
        return points;
    }

    private static void AddFooting(List<Vector3> points, WallLayout wall) =>
        AddBox(points, new Vector3((wall.MinX + wall.MaxX) / 2, WallLayout.FootingTop / 2, 0), new Vector3(wall.MaxX - wall.MinX + 0.3f, WallLayout.FootingTop, wall.Wall.BrickDepth + 0.16f) / 2);

    private static void AddBox(List<Vector3> points, Vector3 centre, Vector3 half, Quaternion? rotation = null)
    {
        for (int i = 0; i < 8; i++)
            points.Add(centre + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), rotation ?? Quaternion.Identity));
    }

    /// <summary>Every vertex the object draws, in its own space.</summary>
    private static List<Vector3> LocalOutline(GameObject o)
    {
        var points = new List<Vector3>();
        AddOutline(points, o);
        var toLocal = o.Transform.WorldToLocal;
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Transform(points[i], toLocal);
        return points;
    }

    /// <summary>The shape standing level at <paramref name="position"/>.</summary>
    private static void AddPlaced(List<Vector3> points, List<Vector3> shape, Vector3 position)
    {
        foreach (var v in shape) points.Add(position + v);
    }

    /// <summary>
    /// The mixing view (on a wall of up to six courses, where each course's trowel is loaded too). It
    /// looks at the bucket turned a little away from the wall, or as far either way as it takes for the
    /// wall to show whole or not at all at every window shape: a sliver of its slab at the frame's edge
    /// reads as a stray object.
    /// </summary>
    private static GameObject MixVedro(GameObject root, WallLayout wall, GameObject water, GameObject cement, GameObject trowel)
    {
        var points = BucketViewPoints(water, cement);
        AddOutline(points, trowel);
        var whole = WholeWall(wall);
        float lo = Edge(StirHintEdge, false), hi = Edge(BarsEdge, true);
        var (yaw, _) = CleanTurn(MixYaw, whole, candidate =>
        {
            var rotation = MixLook(candidate);
            var at = Framing(points, rotation, SideMargin, lo, hi, MinViewDistance);
            return (at, rotation, Lens(points, at, rotation, lo, hi));
        });
        var vedro = Framed(root, "vedro", points, MixLook(yaw), StirHintEdge, BarsEdge, centred: false);
        return Beside(vedro, whole);
    }

    /// <summary>
    /// How much the wall (<paramref name="whole"/>) costs the view from the pose with that lens: at
    /// every window shape the views are made for, the lens keeps clear of it (<see cref="LensBox.Aside"/>)
    /// and so widens by some factor (1: not at all); infinite if some shape still shows a part of it,
    /// a sliver at the edge. The largest factor of the shapes.
    /// </summary>
    private static float WallCost(Vector3 position, Quaternion rotation, LensBox lens, List<Vector3> whole)
    {
        // The wall as this view sees it, once for the lens beside it and every shape.
        var buffer = ArrayPool<Vector3>.Shared.Rent(whole.Count);
        try
        {
            var seen = Seen(whole, position, rotation, buffer);
            var fitted = WithWall(lens, Lens(seen, 0, 0));
            float cost = 1;
            foreach (float aspect in YardView.Aspects)
            {
                float t = MathF.Tan(fitted.FieldOfView(aspect, YardBuilder.FieldOfView) / 2 * MathX.Deg2Rad);
                cost = MathF.Max(cost, t / MathF.Tan(lens.FieldOfView(aspect, YardBuilder.FieldOfView) / 2 * MathX.Deg2Rad));
                int inside = 0;
                foreach (var q in seen)
                {
                    if (q.Z > 0 && MathF.Abs(q.X / q.Z) < t * aspect && MathF.Abs(q.Y / q.Z) < t) inside++;
                }
                if (inside > 0 && inside < seen.Length) return float.PositiveInfinity;
            }
            return cost > WidenLimit ? float.PositiveInfinity : cost;
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The first view, where the level opens: the bucket, the containers to choose from, the stick
    /// and the trowel where they lie, between the prompt and the choice's buttons; and each container
    /// held up over the bucket while it pours, under the pouring hint. It is turned from the bucket's
    /// front as far as it takes for the wall to show whole or not at all at every window shape.
    /// </summary>
    private static GameObject StartView(GameObject root, WallLayout wall, List<Vector3> resting, GameObject water, GameObject cement, PouringSettings pouring)
    {
        var held = new List<Vector3>();
        foreach (var (o, side) in (ReadOnlySpan<(GameObject, int)>)[(water, -1), (cement, 1)])
        {
            var (up, tipped) = BucketBuilder.PourPose(pouring, side);
            foreach (var v in LocalOutline(o)) held.Add(up + Vector3.Transform(v, tipped));
        }
        var whole = WholeWall(wall);
        float lo = Edge(PromptEdge, false), hi = Edge(ChoiceEdge, true), hint = Edge(PourHintEdge, true);
        var (yaw, _) = CleanTurn(0, whole, Pose);
        var (at, turn, lens) = Pose(yaw);
        var go = new GameObject("start", root);
        go.Transform.SetPositionAndRotation(at, turn);
        go.AddComponent<AnchorLens>().Box = lens;
        return Beside(go, whole);

        (Vector3, Quaternion, LensBox) Pose(float candidate)
        {
            var rotation = StageLook.Yaw(candidate) * Pitched(StartPitch);
            var p = Framing(resting, rotation, SideMargin, lo, hi, MinViewDistance);
            var b = Lens(resting, p, rotation, lo, hi);
            // The held containers' height under the hint, as the height it takes under the buttons.
            return (p, rotation, b with { Top = MathF.Max(b.Top, Lens(held, p, rotation, lo, hint).Top * hi / hint) });
        }
    }

    /// <summary>
    /// The turn from <paramref name="usual"/>, either way in steps of 4 degrees up to
    /// <see cref="MaxTurn"/>, at which the view <paramref name="pose"/> gives shows the wall
    /// (<paramref name="whole"/>) cleanly at every window shape with its lens widened the least for it
    /// (<see cref="WallCost"/>; the nearest of equals), and true; the usual turn and false if none does
    /// (a wall too tall or too near to keep clear of without shrinking the bucket's view too far).
    /// </summary>
    private static (float Yaw, bool Clean) CleanTurn(float usual, List<Vector3> whole, Func<float, (Vector3 At, Quaternion Rotation, LensBox Lens)> pose)
    {
        float best = usual, least = float.PositiveInfinity;
        for (float step = 0; step <= MaxTurn; step += 4)
        {
            // No turn is one candidate, not two alike.
            foreach (float candidate in step == 0 ? [usual] : (ReadOnlySpan<float>)[usual - step, usual + step])
            {
                var (at, rotation, lens) = pose(candidate);
                float cost = WallCost(at, rotation, lens, whole);
                if (cost < least - 0.01f)
                {
                    best = candidate;
                    least = cost;
                }
            }
        }
        return (best, !float.IsPositiveInfinity(least));
    }

    /// <summary>The anchor, its lens told that the wall (<paramref name="whole"/>) stands beside what it frames.</summary>
    private static GameObject Beside(GameObject anchor, List<Vector3> whole)
    {
        var lens = anchor.GetComponent<AnchorLens>()!;
        lens.Box = WithWall(lens.Box, whole, anchor.Transform.Position, anchor.Transform.Rotation);
        return anchor;
    }

    /// <summary>The lens with the wall's box as seen from the pose beside it.</summary>
    private static LensBox WithWall(LensBox lens, List<Vector3> whole, Vector3 position, Quaternion rotation) =>
        WithWall(lens, Lens(whole, position, rotation, 0, 0));

    /// <summary>The lens with the wall's box (<paramref name="wall"/>, as seen from the lens's pose) beside it.</summary>
    private static LensBox WithWall(LensBox lens, LensBox wall) => lens with { Aside = (wall.Left, wall.Right, wall.Bottom, wall.Top) };

    /// <summary>How far the views at the bucket may turn from their usual turn to keep the wall clean.</summary>
    private const float MaxTurn = 48;

    /// <summary>The most a view's lens may widen to take the wall in whole (as a factor of its tangent).</summary>
    private const float WidenLimit = 1.3f;

    /// <summary>
    /// The menu's view: the bucket, the containers, the stick and the trowel where they lie and the
    /// menu's finished wall behind them (<see cref="MenuHeroBuilder"/>), between the play button and
    /// the title's badge.
    /// </summary>
    private static GameObject MenuView(GameObject root, List<Vector3> resting)
    {
        var points = new List<Vector3>(resting);
        var size = MenuHeroBuilder.WallSize * MenuHeroBuilder.WallScale;
        AddBox(points, MenuHeroBuilder.WallAt + new Vector3(0, size.Y / 2, 0), size / 2);
        return Framed(root, "menu", points, Pitched(MenuPitch), PlayEdge, TitleEdge, centred: false);
    }

    // The menu view's pitch; the play button reaches up to 660 of the canvas under it, the title's badge down to 1420 over it.
    private const float MenuPitch = 20, PlayEdge = 660, TitleEdge = 1420;

    // The first view's pitch; over it the choice's buttons reach down to 1080 of the canvas, and the
    // pouring hint (under the pouring bar) down to 1340.
    private const float StartPitch = 24, ChoiceEdge = 1080, PourHintEdge = 1340;

    /// <summary>The wall's slab and every brick where it ends.</summary>
    private static List<Vector3> WholeWall(WallLayout wall)
    {
        var whole = new List<Vector3>();
        AddFooting(whole, wall);
        for (int k = 0; k < wall.CourseCount; k++) whole.AddRange(Bricks(wall, k, Vector3.Zero));
        return whole;
    }

    /// <summary>
    /// Courses past the sixth are laid from the bucket view (no anchors of their own), so on a taller
    /// wall that view takes in the bucket and those courses with their marks and presented bricks. Side
    /// by side they make a wide, low picture that a portrait screen would show small between bands of
    /// empty ground and sky; turned toward the wall and looking down more, the view has the bucket near
    /// and low and the wall further back and higher, which fills the screen's height as well. Framed
    /// for courses not yet laid, that view would show mostly bare ground while the mortar is mixed, so
    /// until the trowel first goes to the wall the anchor frames the bucket and the containers alone
    /// (<see cref="TallBucketView"/>).
    /// </summary>
    private static GameObject TallVedro(GameObject root, WallLayout wall, GameObject water, GameObject cement, GameObject trowel, List<Vector3> trowelShape, Vector3[] offers)
    {
        var tallRotation = StageLook.Yaw(TallYaw) * StageLook.AxisAngle(Vector3.UnitX, TallPitch);
        var bucketPoints = BucketViewPoints(water, cement);
        // Every stage of those courses is played here: over the swipe hint, and under the scoop's bar and
        // the praise that pops up as a course's spreading ends, still up when its first brick arrives at
        // the top of the view.
        float lo = Edge(SwipeHintEdge, false), hi = Edge(PraiseEdge, true);
        List<Vector3> TallPoints()
        {
            var points = new List<Vector3>(bucketPoints);
            AddUpperCourses(points, wall, trowelShape, offers);
            return points;
        }
        SettleOffers(wall, offers, Courses, wall.CourseCount, tallRotation, () => Framing(TallPoints(), tallRotation, SideMargin, lo, hi, MinViewDistance));
        var tallPoints = TallPoints();
        var mix = MixVedro(root, wall, water, cement, trowel);
        var view = mix.AddComponent<TallBucketView>();
        view.MixRotation = mix.Transform.Rotation;
        view.MixPosition = mix.Transform.Position;
        view.MixLens = mix.GetComponent<AnchorLens>()!.Box;
        view.TallRotation = tallRotation;
        view.TallPosition = Framing(tallPoints, tallRotation, SideMargin, lo, hi, MinViewDistance);
        view.TallLens = Lens(tallPoints, view.TallPosition, tallRotation, lo, hi);
        return mix;
    }

    // Turned from the bucket's side toward the wall and pitched between the bucket view and the wall views.
    private const float TallPitch = 22, TallYaw = 40;

    // The mixing view's pitch and usual turn, a little away from the wall; it is framed between the
    // stir hint and the mixing bar.
    private const float MixPitch = 36, MixYaw = -12;


    private static Quaternion MixLook(float yaw) => StageLook.Yaw(yaw) * StageLook.AxisAngle(Vector3.UnitX, MixPitch);

    /// <summary>
    /// What both of a tall wall's bucket views show: the bucket with the stick standing in it (anywhere
    /// the stirring takes it) and the loaded trowel over it, and the containers whole.
    /// </summary>
    private static List<Vector3> BucketViewPoints(GameObject water, GameObject cement)
    {
        var points = new List<Vector3>();
        AddOutline(points, water);
        AddOutline(points, cement);
        AddBucket(points);
        var b = BucketBuilder.Position;
        for (int i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 4);
            // The stick's top as the stirring carries it round.
            points.Add(b + new Vector3(c * StickBuilder.InnerRoom, 0.85f, s * StickBuilder.InnerRoom));
        }
        var over = TrowelBuilder.OverBucket;
        points.Add(over + new Vector3(-0.32f, 0.1f, 0));
        points.Add(over + new Vector3(0.2f, 0.1f, 0));
        return points;
    }

    /// <summary>The bucket's rim and foot, round it.</summary>
    private static void AddBucket(List<Vector3> points)
    {
        var b = BucketBuilder.Position;
        for (int i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 4);
            var rim = new Vector3(c * (BucketBuilder.Radius + 0.02f), 0, s * (BucketBuilder.Radius + 0.02f));
            points.Add(b + rim);
            points.Add(b + rim + new Vector3(0, BucketBuilder.Height, 0));
        }
    }

    /// <summary>For each course past the sixth: the trowel's arrival, the bricks' places and the bricks presented above them.</summary>
    private static void AddUpperCourses(List<Vector3> points, WallLayout wall, List<Vector3> trowelShape, Vector3[] offers)
    {
        for (int k = Courses; k < wall.CourseCount; k++)
        {
            var arrival = TrowelBuilder.AtWall(wall, k);
            AddPlaced(points, trowelShape, arrival);
            AddPlaced(points, trowelShape, new Vector3(wall.CenterX[CourseEnd(wall, k) - 1], arrival.Y, arrival.Z));
            points.AddRange(Bricks(wall, k, Vector3.Zero));
            points.AddRange(Presented(wall, k, offers));
            points.AddRange(Strips(wall, k, 0));
        }
    }

    /// <summary>Every vertex of the object's meshes, in the world: a view that frames them shows it whole.</summary>
    private static void AddOutline(List<Vector3> points, GameObject o)
    {
        var renderers = new List<Renderer>();
        o.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var toWorld = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Positions) points.Add(Vector3.Transform(v, toWorld));
        }
    }

    /// <summary>
    /// Where a camera turned by <paramref name="rotation"/> stands as close as it can with every point
    /// inside <paramref name="margin"/> of the frame's sides and between the heights
    /// <paramref name="low"/> and <paramref name="high"/> of the frame (−1 bottom, 1 top). In the view's
    /// axes a point (x, y, z) seen from (cx, cy, cz) lands at (x − cx) / (t (z − cz)) of the half frame
    /// across (t the half view's tangent), so each bound is linear in the camera's place: together they
    /// cap how far forward cz may come; the tighter axis then fills its band and the other is centred in it.
    /// </summary>
    private static Vector3 Framing(List<Vector3> points, Quaternion rotation, float margin, float low, float high, float minDistance)
    {
        var inv = Quaternion.Inverse(rotation);
        float kx = HalfWidthTan * (1 - margin), lo = low * HalfHeightTan, hi = high * HalfHeightTan;
        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue;
        // The points' depths along the view, which fix the distance below.
        var depths = ArrayPool<float>.Shared.Rent(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var q = Vector3.Transform(points[i], inv);
            depths[i] = q.Z;
            loX = MathF.Max(loX, q.X - kx * q.Z);
            hiX = MathF.Min(hiX, q.X + kx * q.Z);
            loY = MathF.Max(loY, q.Y - hi * q.Z);
            hiY = MathF.Min(hiY, q.Y - lo * q.Z);
        }
        float cz = MathF.Min((hiX - loX) / (2 * kx), (hiY - loY) / (hi - lo));
        float cy = (loY + hi * cz + hiY + lo * cz) / 2;
        var camera = new Vector3((loX + hiX) / 2, cy, cz);
        // Not nearer than minDistance to the middle of the points: stepped back along the view (the lens narrows to match).
        float depth = 0;
        for (int i = 0; i < points.Count; i++) depth += depths[i];
        ArrayPool<float>.Shared.Return(depths);
        depth = depth / points.Count - cz;
        if (depth < minDistance) camera.Z -= minDistance - depth;
        return Vector3.Transform(camera, rotation);
    }

    /// <summary>Where the spreading trowel travels over course <paramref name="k"/>: the middle of its bed, just above it.</summary>
    public static Vector3 BedMiddle(WallLayout wall, int k) => new(wall.CourseCenterX[k], wall.BaseY(k) + 0.035f, 0);

    private static float CourseWidth(WallLayout wall, int k) => wall.CourseSpan[k] + wall.Wall.Joint;
}
