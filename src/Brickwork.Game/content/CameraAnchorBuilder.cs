using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using static Brickwork.Game.Content.StageKit;

namespace Brickwork.Game.Content;

/// <summary>The stage camera's anchors: the bucket, and per course (up to six) the wall, mortar, brick and hammer views, then the finished wall.</summary>
internal static class CameraAnchorBuilder
{
    public const int AnchoredCourses = 6;

    public static CameraMoveController Build(WallLayout wall, StageValues values, Camera camera)
    {
        var c = new CameraMoveController
        {
            speedCurve = AnimationCurve.EaseInOut(0f, values.CameraSpeedStart, 1f, values.CameraSpeedEnd),
        };
        var bucket = BucketBuilder.Bucket;
        c.vedro = Anchor("vedro", bucket + V(0.1f, 1.45f, -1.55f), bucket + V(0, 0.35f, 0.1f));

        // The level opens on the bucket and both containers.
        camera.Transform.Position = bucket + V(0.1f, 1.6f, -2.0f);
        camera.Transform.LookAt(bucket + V(0, 0.45f, 0.1f));

        var walls = new GameObject?[AnchoredCourses];
        var cements = new GameObject?[AnchoredCourses];
        var bricks = new GameObject?[AnchoredCourses];
        var hits = new GameObject?[AnchoredCourses];
        for (int k = 0; k < Math.Min(AnchoredCourses, wall.Courses); k++)
        {
            float bed = wall.BedOf(k);
            float mid = wall.CourseMiddle(k);
            float left = wall.LeftOf(k) - 0.35f;
            walls[k] = Anchor("wall" + (k + 1), V(left * 0.4f, bed + 1.25f, -1.9f), V(left * 0.3f, bed, -0.1f));
            cements[k] = Anchor("cement" + (k + 1), V(0, bed + 0.95f, -1.25f), V(0, bed, 0));
            bricks[k] = Anchor("brick" + (k + 1), V(0, mid + 1.15f, -2.1f), V(0, mid, -0.35f));
            hits[k] = Anchor("hitBrik" + (k + 1), V(0.25f, mid + 0.8f, -1.5f), V(0, mid, 0));
        }
        (c.wall1, c.wall2, c.wall3, c.wall4, c.wall5, c.wall6) = (walls[0], walls[1], walls[2], walls[3], walls[4], walls[5]);
        (c.cement1, c.cement2, c.cement3, c.cement4, c.cement5, c.cement6) = (cements[0], cements[1], cements[2], cements[3], cements[4], cements[5]);
        (c.brick1, c.brick2, c.brick3, c.brick4, c.brick5, c.brick6) = (bricks[0], bricks[1], bricks[2], bricks[3], bricks[4], bricks[5]);
        (c.hitBrik1, c.hitBrik2, c.hitBrik3, c.hitBrik4, c.hitBrik5, c.hitBrik6) = (hits[0], hits[1], hits[2], hits[3], hits[4], hits[5]);

        float top = wall.CourseBottom(wall.Courses - 1) + wall.BrickSize.Y;
        c.final = Anchor("final", V(0.4f, top + 1.2f, -2.6f - wall.Width * 0.4f), V(0, top * 0.5f, 0));
        new GameObject("CameraMoveController").AddComponent(c);
        return c;
    }

    private static GameObject Anchor(string name, Vector3 at, Vector3 lookAt)
    {
        var go = Empty(name, null, at);
        go.Transform.LookAt(lookAt);
        return go;
    }
}
