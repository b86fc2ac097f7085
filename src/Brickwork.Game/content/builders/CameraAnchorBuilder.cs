using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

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
        GameObject Start, GameObject Vedro, GameObject[] Wall, GameObject[] Cement, GameObject[] Brick, GameObject[] HitBrik, GameObject Final,
        Vector3 SpreadRigLocal, Quaternion SpreadRigRotation)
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

    /// <summary>A height of the canvas as a height of the frame (−1 bottom, 1 top), moved into the band by a little room.</summary>
    private static float Edge(float units, bool top) => units / 960f - 1 + (top ? -0.04f : 0.04f);

    /// <summary>
    /// The anchors for <paramref name="wall"/>, put on the stage camera's fields (<paramref name="moves"/>). Each view is placed so that what the player works on
    /// there fills the band between the interface's top and bottom rows on a 9:16 screen, centred
    /// across, and says what it frames (<see cref="AnchorLens"/>) so that other screen shapes fit it
    /// too. A tall wall's bucket views frame the water can and the cement sack whole, as built, and the
    /// mixing view the trowel where it lies, too.
    /// </summary>
    public static Result Build(WallLayout wall, GameObject water, GameObject cement, GameObject trowel, CameraMoveController moves)
    {
        var root = new GameObject("CameraAnchors");
        var b = BucketBuilder.Position;
        var trowelShape = LocalOutline(trowel);
        var vedro = wall.CourseCount > Courses ? TallVedro(root, wall, water, cement, trowel, trowelShape) : MixVedro(root, wall, water, cement, trowel);
        // The first view takes in the bucket, both containers and the way to the wall.
        var start = Anchor(root, "start", b + new Vector3(0.05f, 0.45f, 0.05f), 24, 3.4f);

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
            var ghosts = Bricks(wall, k, lift, present: false);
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
            var laying = new List<Vector3>(ghosts);
            laying.AddRange(Bricks(wall, k, lift, present: true));
            // Over the first course the slab it lies on shows whole, not cut by the frame's sides.
            if (i == 0) AddFooting(laying, wall);
            // As far back as the spreading views: the brick handed out hangs in front of the course.
            bricks[i] = Framed(root, "brick" + n, laying, Pitched(BrickPitch), PromptEdge, HudEdge, nearest: MinSpreadDistance);
            hits[i] = Framed(root, "hitBrik" + n, ghosts, Pitched(HitPitch), PromptEdge, HudEdge);
        }
        var whole = new List<Vector3>();
        AddFooting(whole, wall);
        for (int k = 0; k < wall.CourseCount; k++) whole.AddRange(Bricks(wall, k, Vector3.Zero, present: false));
        var final = Framed(root, "final", whole, Pitched(FinalPitch), PromptEdge, HudEdge);

        // Where the course's bed sits as seen from a spreading anchor: the rig's pose in the camera's space.
        var c0 = cements[0].Transform;
        var inv = Quaternion.Inverse(c0.Rotation);
        var rigLocal = Vector3.Transform(BedMiddle(wall, 0) - c0.Position, inv);

        moves.vedro = vedro;
        (moves.wall1, moves.wall2, moves.wall3, moves.wall4, moves.wall5, moves.wall6) = (walls[0], walls[1], walls[2], walls[3], walls[4], walls[5]);
        (moves.brick1, moves.brick2, moves.brick3, moves.brick4, moves.brick5, moves.brick6) = (bricks[0], bricks[1], bricks[2], bricks[3], bricks[4], bricks[5]);
        (moves.cement1, moves.cement2, moves.cement3, moves.cement4, moves.cement5, moves.cement6) = (cements[0], cements[1], cements[2], cements[3], cements[4], cements[5]);
        (moves.hitBrik1, moves.hitBrik2, moves.hitBrik3, moves.hitBrik4, moves.hitBrik5, moves.hitBrik6) = (hits[0], hits[1], hits[2], hits[3], hits[4], hits[5]);
        moves.final = final;
        return new Result(start, vedro, walls, cements, bricks, hits, final, rigLocal, inv);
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
        float lo = Edge(low, false), hi = Edge(high, true);
        var (flo, fhi) = centred ? Centred(lo, hi) : (lo, hi);
        var position = at ?? Framing(points, rotation, SideMargin, flo, fhi, nearest);
        var go = new GameObject(name, root);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<AnchorLens>().Box = Lens(points, position, rotation, lo, hi);
        return go;
    }

    /// <summary>The box round <paramref name="points"/> as seen from <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    private static LensBox Lens(List<Vector3> points, Vector3 position, Quaternion rotation, float low, float high)
    {
        var inv = Quaternion.Inverse(rotation);
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in points)
        {
            var q = Vector3.Transform(p - position, inv);
            if (q.Z <= 0.01f) continue;
            left = MathF.Min(left, q.X / q.Z);
            right = MathF.Max(right, q.X / q.Z);
            bottom = MathF.Min(bottom, q.Y / q.Z);
            top = MathF.Max(top, q.Y / q.Z);
        }
        return new LensBox(left, right, bottom, top, low, high, SideMargin);
    }

    /// <summary>The corners of course <paramref name="k"/>'s bricks, where they wait to be hammered down and where they end (or presented above and in front, to be dragged).</summary>
    private static List<Vector3> Bricks(WallLayout wall, int k, Vector3 lift, bool present)
    {
        var w = wall.Wall;
        var points = new List<Vector3>();
        var half = new Vector3(w.BrickLength, w.BrickHeight, w.BrickDepth) / 2;
        for (int b = wall.CourseFirst[k]; b < CourseEnd(wall, k); b++)
        {
            var raised = wall.PhantomPosition(b) + lift;
            if (present) AddBox(points, raised + new Vector3(0, wall.PresentLift, wall.PresentZ), half, WallBuilder.PresentRotation(b));
            else
            {
                AddBox(points, raised, half);
                AddBox(points, wall.LaidPosition(b) + lift, half);
            }
        }
        return points;
    }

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
    /// looks at the bucket turned a little away from the wall, and further if the wall would still show
    /// at the edge of a phone's frame: a sliver of its slab there reads as a stray object.
    /// </summary>
    private static GameObject MixVedro(GameObject root, WallLayout wall, GameObject water, GameObject cement, GameObject trowel)
    {
        var points = BucketViewPoints(water, cement);
        AddOutline(points, trowel);
        var whole = new List<Vector3>();
        AddFooting(whole, wall);
        for (int k = 0; k < wall.CourseCount; k++) whole.AddRange(Bricks(wall, k, Vector3.Zero, present: false));
        float lo = Edge(StirHintEdge, false), hi = Edge(BarsEdge, true);
        float yaw = MixYaw;
        for (; yaw > MaxMixYaw; yaw -= 4)
        {
            var rotation = MixLook(yaw);
            var at = Framing(points, rotation, SideMargin, lo, hi, MinViewDistance);
            if (OutOfPortraitFrame(at, rotation, Lens(points, at, rotation, lo, hi), whole)) break;
        }
        return Framed(root, "vedro", points, MixLook(yaw), StirHintEdge, BarsEdge, centred: false);
    }

    /// <summary>Whether all of <paramref name="points"/> lie outside the frame of a 9:16 screen seen from the pose with that lens.</summary>
    private static bool OutOfPortraitFrame(Vector3 position, Quaternion rotation, LensBox lens, List<Vector3> points)
    {
        const float aspect = 9f / 16f;
        float t = MathF.Tan(lens.FieldOfView(aspect, YardBuilder.FieldOfView) / 2 * MathX.Deg2Rad);
        var inv = Quaternion.Inverse(rotation);
        foreach (var p in points)
        {
            var q = Vector3.Transform(p - position, inv);
            if (q.Z > 0 && MathF.Abs(q.X / q.Z) < t * aspect && MathF.Abs(q.Y / q.Z) < t) return false;
        }
        return true;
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
    private static GameObject TallVedro(GameObject root, WallLayout wall, GameObject water, GameObject cement, GameObject trowel, List<Vector3> trowelShape)
    {
        var tallRotation = StageLook.Yaw(TallYaw) * StageLook.AxisAngle(Vector3.UnitX, TallPitch);
        var tallPoints = BucketViewPoints(water, cement);
        AddUpperCourses(tallPoints, wall, trowelShape);
        var mix = MixVedro(root, wall, water, cement, trowel);
        var view = mix.AddComponent<TallBucketView>();
        view.MixRotation = mix.Transform.Rotation;
        view.MixPosition = mix.Transform.Position;
        view.MixLens = mix.GetComponent<AnchorLens>()!.Box;
        // Every stage of those courses is played here: under the scoop's bar, over the swipe hint.
        float lo = Edge(SwipeHintEdge, false), hi = Edge(BarsEdge, true);
        view.TallRotation = tallRotation;
        view.TallPosition = Framing(tallPoints, tallRotation, SideMargin, lo, hi, MinViewDistance);
        view.TallLens = Lens(tallPoints, view.TallPosition, tallRotation, lo, hi);
        return mix;
    }

    // Turned from the bucket's side toward the wall and pitched between the bucket view and the wall views.
    private const float TallPitch = 22, TallYaw = 40;

    // The mixing view looks at the bucket turned a little away from the wall (whose slab would show at
    // the edge), by up to the most, framed between the stir hint and the mixing bar.
    private const float MixPitch = 36, MixYaw = -12, MaxMixYaw = -40;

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
        var b = BucketBuilder.Position;
        for (int i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 4);
            var rim = new Vector3(c * (BucketBuilder.Radius + 0.02f), 0, s * (BucketBuilder.Radius + 0.02f));
            points.Add(b + rim);
            points.Add(b + rim + new Vector3(0, BucketBuilder.Height, 0));
            // The stick's top as the stirring carries it round.
            points.Add(b + new Vector3(c * StickBuilder.InnerRoom, 0.85f, s * StickBuilder.InnerRoom));
        }
        var over = TrowelBuilder.OverBucket;
        points.Add(over + new Vector3(-0.32f, 0.1f, 0));
        points.Add(over + new Vector3(0.2f, 0.1f, 0));
        return points;
    }

    /// <summary>For each course past the sixth: the trowel's arrival, the bricks' places and the bricks presented above them.</summary>
    private static void AddUpperCourses(List<Vector3> points, WallLayout wall, List<Vector3> trowelShape)
    {
        for (int k = Courses; k < wall.CourseCount; k++)
        {
            var arrival = TrowelBuilder.AtWall(wall, k);
            AddPlaced(points, trowelShape, arrival);
            AddPlaced(points, trowelShape, new Vector3(wall.CenterX[CourseEnd(wall, k) - 1], arrival.Y, arrival.Z));
            points.AddRange(Bricks(wall, k, Vector3.Zero, present: false));
            points.AddRange(Bricks(wall, k, Vector3.Zero, present: true));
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
        for (int i = 0; i < points.Count; i++)
        {
            var q = Vector3.Transform(points[i], inv);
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
        for (int i = 0; i < points.Count; i++) depth += Vector3.Transform(points[i], inv).Z;
        depth = depth / points.Count - cz;
        if (depth < minDistance) camera.Z -= minDistance - depth;
        return Vector3.Transform(camera, rotation);
    }

    /// <summary>Where the spreading trowel travels over course <paramref name="k"/>: the middle of its bed, just above it.</summary>
    public static Vector3 BedMiddle(WallLayout wall, int k) => new(wall.CourseCenterX[k], wall.BaseY(k) + 0.035f, 0);

    private static float CourseWidth(WallLayout wall, int k) => wall.CourseSpan[k] + wall.Wall.Joint;

    /// <summary>An anchor looking at <paramref name="target"/> from <paramref name="distance"/>, pitched down and turned by the given degrees.</summary>
    private static GameObject Anchor(GameObject root, string name, Vector3 target, float pitch, float distance, float yaw = 0)
    {
        var rot = StageLook.Yaw(yaw) * StageLook.AxisAngle(Vector3.UnitX, pitch);
        var back = Vector3.Transform(-Vector3.UnitZ, rot) * distance;
        var go = new GameObject(name, root);
        go.Transform.SetPositionAndRotation(target + back, rot);
        return go;
    }
}
