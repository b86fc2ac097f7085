using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content;

/// <summary>
/// The stage camera's anchors: empty objects at each viewpoint, framed for a portrait screen from the
/// wall's layout. Courses past the wall's last (up to the sixth) get the last course's views one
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

    /// <summary>
    /// The anchors for <paramref name="wall"/>. A tall wall's bucket views frame the water can and the
    /// cement sack whole, as built, and the mixing view the trowel where it lies, too.
    /// </summary>
    public static Result Build(WallLayout wall, GameObject water, GameObject cement, GameObject trowel)
    {
        var root = new GameObject("CameraAnchors");
        var b = BucketBuilder.Position;
        var vedro = wall.CourseCount > Courses ? TallVedro(root, wall, water, cement, trowel) : Anchor(root, "vedro", b + new Vector3(0.05f, 0.3f, 0.02f), 40, 2.0f);
        // The first view takes in the bucket, both containers and the way to the wall.
        var start = Anchor(root, "start", b + new Vector3(0.05f, 0.45f, 0.05f), 24, 3.4f);

        float widest = 0;
        for (int k = 0; k < wall.CourseCount; k++) widest = MathF.Max(widest, CourseWidth(wall, k));
        // Not closer than this even over a narrow wall: the next brick is presented above and in front
        // of the course, and from nearer it would hang right before the lens as the view changes.
        float spreadDistance = MathF.Max(MinSpreadDistance, Fit(widest + 0.3f, 0.5f, SpreadPitch));

        var walls = new GameObject[Courses];
        var cements = new GameObject[Courses];
        var bricks = new GameObject[Courses];
        var hits = new GameObject[Courses];
        for (int i = 0; i < Courses; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            int k = Math.Min(i, wall.CourseCount - 1);
            float lift = (i - k) * (wall.Wall.Bed + wall.Wall.BrickHeight);
            float width = CourseWidth(wall, k);
            var bed = new Vector3(wall.CourseCenterX[k], wall.BaseY(k) + lift, 0);
            var middle = bed + new Vector3(0, wall.Wall.Bed + wall.Wall.BrickHeight / 2, 0);
            // The trowel comes in from the left of the course and is dragged along it: frame from where
            // it arrives to the course's right end.
            float left = TrowelBuilder.AtWall(wall, k).X - 0.22f, right = bed.X + width / 2 + 0.1f;
            walls[i] = Anchor(root, "wall" + n, new Vector3((left + right) / 2, bed.Y + 0.15f, -0.1f), 30, Fit(right - left, 0.8f, 30));
            cements[i] = Anchor(root, "cement" + n, bed + new Vector3(0, 0.02f, 0), SpreadPitch, spreadDistance);
            bricks[i] = Anchor(root, "brick" + n, middle + new Vector3(0, wall.PresentLift * 0.45f, wall.PresentZ * 0.5f), 24, Fit(width + 0.5f, wall.PresentLift + 0.6f, 24));
            hits[i] = Anchor(root, "hitBrik" + n, middle + new Vector3(0, 0.1f, 0), 22, Fit(width + 0.5f, 0.7f, 22));
        }
        float wallWidth = wall.MaxX - wall.MinX;
        var final = Anchor(root, "final", new Vector3((wall.MinX + wall.MaxX) / 2, wall.TopY * 0.55f + 0.15f, 0), 18, Fit(wallWidth + 0.8f, wall.TopY + 1.2f, 18));

        // Where the course's bed sits as seen from a spreading anchor: the rig's pose in the camera's space.
        var c0 = cements[0].Transform;
        var inv = Quaternion.Inverse(c0.Rotation);
        var rigLocal = Vector3.Transform(BedMiddle(wall, 0) - c0.Position, inv);
        return new Result(start, vedro, walls, cements, bricks, hits, final, rigLocal, inv);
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
    private static GameObject TallVedro(GameObject root, WallLayout wall, GameObject water, GameObject cement, GameObject trowel)
    {
        var tallRotation = StageLook.Yaw(TallYaw) * StageLook.AxisAngle(Vector3.UnitX, TallPitch);
        var tallPoints = BucketViewPoints(water, cement);
        AddUpperCourses(tallPoints, wall);
        var mixRotation = StageLook.Yaw(MixYaw) * StageLook.AxisAngle(Vector3.UnitX, MixPitch);
        var mixPoints = BucketViewPoints(water, cement);
        AddOutline(mixPoints, trowel);
        var go = new GameObject("vedro", root);
        var view = go.AddComponent<TallBucketView>();
        view.MixRotation = mixRotation;
        view.MixPosition = Framing(mixPoints, mixRotation, 0.06f, MixLow, MixHigh);
        view.TallRotation = tallRotation;
        view.TallPosition = Framing(tallPoints, tallRotation, 0.06f, TallLow, TallHigh);
        go.Transform.SetPositionAndRotation(view.MixPosition, mixRotation);
        return go;
    }

    // Turned from the bucket's side toward the wall and pitched between the bucket view and the wall views.
    private const float TallPitch = 22, TallYaw = 40;

    // Of the frame's height (−1 bottom, 1 top): the band between the stage prompts at the bottom and the
    // heads-up display at the top.
    private const float TallLow = -0.5f, TallHigh = 0.72f;

    // The mixing view looks at the bucket turned a little away from the wall (whose footing would show
    // at the edge), framed between the stir hint and the mixing bar.
    private const float MixPitch = 36, MixYaw = -12, MixLow = -0.36f, MixHigh = 0.6f;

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
    private static void AddUpperCourses(List<Vector3> points, WallLayout wall)
    {
        var w = wall.Wall;
        for (int k = Courses; k < wall.CourseCount; k++)
        {
            var arrival = TrowelBuilder.AtWall(wall, k);
            points.Add(arrival + new Vector3(-0.32f, 0.1f, 0));
            int first = wall.CourseFirst[k], end = k + 1 < wall.CourseCount ? wall.CourseFirst[k + 1] : wall.BrickCount;
            for (int i = first; i < end; i++)
            {
                foreach (float side in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                {
                    var place = wall.LaidPosition(i) + new Vector3(side * w.BrickLength, 0, 0);
                    points.Add(place + new Vector3(0, -w.BrickHeight / 2 - w.Bed, -w.BrickDepth / 2));
                    var shown = place + new Vector3(0, wall.PresentLift, wall.PresentZ);
                    points.Add(shown + new Vector3(0, w.BrickHeight / 2 + 0.05f, 0));
                    points.Add(shown + new Vector3(0, -w.BrickHeight / 2, 0));
                }
            }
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
    private static Vector3 Framing(List<Vector3> points, Quaternion rotation, float margin, float low, float high)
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
        return Vector3.Transform(camera, rotation);
    }

    /// <summary>Where the spreading trowel travels over course <paramref name="k"/>: the middle of its bed, just above it.</summary>
    public static Vector3 BedMiddle(WallLayout wall, int k) => new(wall.CourseCenterX[k], wall.BaseY(k) + 0.035f, 0);

    private static float CourseWidth(WallLayout wall, int k) => wall.CourseSpan[k] + wall.Wall.Joint;

    /// <summary>The distance at which a view pitched by <paramref name="pitch"/> shows a width and height around its point.</summary>
    private static float Fit(float width, float height, float pitch)
    {
        float byWidth = width / 2 / HalfWidthTan;
        float byHeight = height / 2 / HalfHeightTan + height * 0.5f * MathF.Sin(pitch * MathX.Deg2Rad);
        return MathF.Max(1.2f, MathF.Max(byWidth, byHeight));
    }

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
