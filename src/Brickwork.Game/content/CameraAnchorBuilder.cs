using System.Globalization;
using System.Numerics;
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
        Vector3 SpreadRigLocal, Quaternion SpreadRigRotation);

    /// <summary>Pitch (degrees down) and distance of the spreading views.</summary>
    public const float SpreadPitch = 48f;

    public const float MinSpreadDistance = 1.8f;

    public static Result Build(WallLayout wall)
    {
        var root = new GameObject("CameraAnchors");
        var b = BucketBuilder.Position;
        var vedro = wall.CourseCount > Courses ? TallVedro(root, wall) : Anchor(root, "vedro", b + new Vector3(0.05f, 0.3f, 0.02f), 40, 2.0f);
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
        var bed0 = new Vector3(wall.CourseCenterX[0], wall.BaseY(0) + 0.035f, 0);
        var rigLocal = Vector3.Transform(bed0 - c0.Position, inv);
        return new Result(start, vedro, walls, cements, bricks, hits, final, rigLocal, inv);
    }

    /// <summary>
    /// Courses past the sixth are laid from the bucket view (no anchors of their own), so on a taller
    /// wall that view stands back to take in the bucket and those courses with their marks and
    /// presented bricks.
    /// </summary>
    private static GameObject TallVedro(GameObject root, WallLayout wall)
    {
        var b = BucketBuilder.Position;
        float left = b.X - BucketBuilder.Radius - 0.15f;
        float right = left;
        for (int k = Courses; k < wall.CourseCount; k++) right = MathF.Max(right, wall.CourseCenterX[k] + wall.CourseSpan[k] / 2 + 0.5f);
        float low = 0;
        float high = wall.TopY + wall.PresentLift + wall.Wall.BrickHeight;
        var target = new Vector3((left + right) / 2, (low + high) / 2, (b.Z + wall.PresentZ) / 2);
        const float pitch = 14;
        return Anchor(root, "vedro", target, pitch, Fit(right - left, high - low, pitch));
    }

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
