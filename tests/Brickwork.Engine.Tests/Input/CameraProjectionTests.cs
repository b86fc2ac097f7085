/*
 * Checks that the camera's conversions between screen and world agree with each other, with its
 * pointer ray and with the matrices used for drawing. MakeCamera sets the screen size, runs a
 * frame so that it takes effect, and places a camera, sometimes under a rotated and scaled parent.
 * Theories run over the set in Cameras, and a last test pins the axes with values worked out by
 * hand. Screen points carry pixels from the bottom left in X and Y, and in Z the depth along the
 * viewing direction.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Input;

public class CameraProjectionTests
{
    // Floats: a world point a few units from the origin is good to about 1e-6, which at the near
    // plane is a few thousandths of a pixel.
    private const float ScreenTolerance = 1e-2f;
    /// <summary>
    /// World units, for points up to 60 units deep.
    /// </summary>
    private const float WorldTolerance = 1e-4f;

    /// <summary>A camera (optionally under a parent) on a screen of the given size, the size applied by one frame.</summary>
    private static Camera MakeCamera(HeadlessHost host, int width, int height, Vector3 position, Vector3 euler, float fov,
        bool parented)
    {
        // The size has to be set before the frame below, since the camera works with the size that
        // frame takes over.
        host.Pointer.ScreenWidth = width;
        host.Pointer.ScreenHeight = height;
        host.Frame();
        GameObject? parent = null;
        if (parented)
        {
            parent = new GameObject("rig");
            // A turned parent with uneven scale: position and rotation must carry through to the
            // camera, while the scale must leave the view undistorted.
            parent.Transform.LocalPosition = new Vector3(-3, 2, 7);
            parent.Transform.LocalRotation = MathX.Euler(10, -35, 5);
            parent.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f); // scale must not bend the view
        }
        var go = parent == null ? new GameObject("camera") : new GameObject("camera", parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathX.Euler(euler);
        return go.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.3f, FarClip = 500f });
    }

    /// <summary>
    /// Columns are width, height, position, Euler angles in degrees, field of view and whether a
    /// parent is used. The rows mix portrait and landscape, and the last looks almost straight up
    /// or down at 89 degrees, where angle handling is most delicate.
    /// </summary>
    public static TheoryData<int, int, Vector3, Vector3, float, bool> Cameras => new()
    {
        { 1080, 1920, Vector3.Zero, Vector3.Zero, 60f, false },
        { 1920, 1080, new(1, 5, -10), new(25, 0, 0), 45f, false },
        { 800, 600, new(0.5f, -2, 3), new(-20, 135, 30), 75f, false },
        { 720, 1280, new(1, 1, 1), new(15, 200, -10), 40f, true },
        { 333, 777, new(0, 0, 0), new(89, 0, 0), 90f, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void ScreenAndWorld_RoundTripBothWays(int width, int height, Vector3 position, Vector3 euler, float fov, bool parented)
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = MakeCamera(host, width, height, position, euler, fov, parented);
        // 0 and 1 put points on the very edges of the screen, and the depths start on the near
        // plane itself.
        float[] fractions = { 0f, 0.13f, 0.5f, 0.91f, 1f };
        float[] depths = { cam.NearClip, 1f, 7.5f, 60f };
        foreach (var fx in fractions)
        foreach (var fy in fractions)
        foreach (var depth in depths)
        {
            var screen = new Vector3(fx * width, fy * height, depth);
            var world = cam.ScreenToWorldPoint(screen.X, screen.Y, depth);
            VectorAssert.Near(screen, cam.WorldToScreenPoint(world), ScreenTolerance);
            // The first check goes from screen to world and back; this one closes the loop from
            // the world side, through the overload that takes a vector.
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
            VectorAssert.Near(world, back, WorldTolerance);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void ThePointerRay_StartsOnTheNearPlane_AndEveryPointOnItIsUnderTheScreenPoint(int width, int height, Vector3 position, Vector3 euler, float fov, bool parented)
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = MakeCamera(host, width, height, position, euler, fov, parented);
        var points = new[] { new Vector2(0, 0), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width * 0.2f, height * 0.85f), new Vector2(width, height) };
        foreach (var p in points)
        {
            var ray = cam.ScreenPointToRay(p);
            // With a direction of length 1, the argument of GetPoint is a distance in world units,
            // which the projection onto the ray below relies on.
            Assert.Equal(1f, ray.Direction.Length(), 4);
            var origin = cam.WorldToScreenPoint(ray.Origin);
            VectorAssert.Near(new Vector3(p, cam.NearClip), origin, ScreenTolerance);
            foreach (var t in new[] { 0.5f, 5f, 80f })
            {
                var s = cam.WorldToScreenPoint(ray.GetPoint(t));
                // Only X and Y are compared: moving along the ray changes the depth but must not
                // change the pixel.
                Assert.True(Vector2.Distance(p, new Vector2(s.X, s.Y)) < ScreenTolerance, $"{p} at {t}: {s}");
            }
            // The point at a depth lies on the ray.
            var atDepth = cam.ScreenToWorldPoint(p.X, p.Y, 20f);
            // Depth is measured along the viewing direction, not along the ray, so away from the
            // centre a depth of 20 lies further than 20 along it. The dot product finds that
            // distance.
            var along = Vector3.Dot(atDepth - ray.Origin, ray.Direction);
            VectorAssert.Near(atDepth, ray.GetPoint(along), WorldTolerance);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void TheDrawingMatrices_PutAWorldPointWhereWorldToScreenPointSays(int width, int height, Vector3 position, Vector3 euler, float fov, bool parented)
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = MakeCamera(host, width, height, position, euler, fov, parented);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix(cam.Aspect);
        foreach (var screen in new[] { new Vector3(10, 20, 2), new Vector3(width * 0.5f, height * 0.3f, 40), new Vector3(width, height, 100) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // After the division by W the screen spans -1 to 1; adding 1 and halving maps -1 to
            // pixel 0, 0 to the middle and 1 to the full width. Y is not flipped, because the
            // origin is at the bottom.
            var pixels = new Vector2((ndc.X + 1) * 0.5f * width, (ndc.Y + 1) * 0.5f * height);
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), pixels) < 2e-2f, $"{screen}: {pixels}");
            // W of the clip position is the view depth, so it must equal the Z the screen point
            // was given.
            Assert.Equal(screen.Z, clip.W, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void AProjectionTaken_MapsAsTheCameraStoodThen_AfterTheCameraAndTheScreenChange(int width, int height, Vector3 position, Vector3 euler, float fov, bool parented)
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = MakeCamera(host, width, height, position, euler, fov, parented);
        // For the first camera, at the origin looking along +Z, the point at Z = -3 lies behind
        // the view, so the two mappings have to agree there too.
        var points = new[] { new Vector3(0.3f, -0.2f, 4f), new Vector3(-5f, 3f, 20f), new Vector3(2f, 2f, -3f), position + new Vector3(0.1f, 0.1f, 1f) };
        var before = Array.ConvertAll(points, cam.WorldToScreenPoint);
        var projection = cam.ScreenProjection;
        // Compared without a tolerance: the projection taken must give the same floats as the
        // camera, not merely close ones.
        for (int i = 0; i < points.Length; i++) Assert.Equal(before[i], projection.WorldToScreen(points[i]));

        // The camera turns, moves, narrows its lens, and the screen changes shape: the projection taken keeps to the old view.
        cam.Transform.Position += new Vector3(1f, -2f, 0.5f);
        cam.Transform.Rotation *= MathX.Euler(5f, 30f, 0f);
        cam.FieldOfView = fov * 0.5f;
        // Width and height change places, with 7 added, so the aspect ratio changes along with the
        // size; the frame below makes the camera see it.
        host.Pointer.ScreenWidth = height;
        host.Pointer.ScreenHeight = width + 7;
        host.Frame();
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(before[i], projection.WorldToScreen(points[i]));
            Assert.Equal(cam.WorldToScreenPoint(points[i]), cam.ScreenProjection.WorldToScreen(points[i]));
            // Without this the first check could pass simply because nothing had moved. The line
            // before it shows that a newly taken projection follows the camera's current view.
            Assert.NotEqual(before[i], cam.WorldToScreenPoint(points[i]));
        }
    }

    [Fact]
    public void ScreenAxes_RightIsPlusX_UpIsPlusY_OriginBottomLeft()
    {
        using var host = HeadlessHost.WithoutDisk();
        var cam = MakeCamera(host, 1000, 500, Vector3.Zero, Vector3.Zero, 60f, false);
        // 10 * tan(30°) is about 5.77. The 1000 by 500 screen is twice as wide as high, so half
        // the width at that depth is 2 * half, about 11.55.
        float half = 10f * MathF.Tan(30f * MathX.Deg2Rad); // half height of the view at depth 10
        VectorAssert.Near(new Vector3(500, 250, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-3f);
        VectorAssert.Near(new Vector3(500, 500, 10), cam.WorldToScreenPoint(new Vector3(0, half, 10)), 1e-2f);
        VectorAssert.Near(new Vector3(1000, 250, 10), cam.WorldToScreenPoint(new Vector3(2 * half, 0, 10)), 1e-2f);
        VectorAssert.Near(new Vector3(0, 0, 10), cam.WorldToScreenPoint(new Vector3(-2 * half, -half, 10)), 1e-2f);

        // Turned to look at a point, that point is in the middle of the screen.
        cam.Transform.Position = new Vector3(3, 4, -6);
        cam.Transform.LookAt(new Vector3(-1, 0, 2));
        var s = cam.WorldToScreenPoint(new Vector3(-1, 0, 2));
        // The target lies on the viewing axis, where depth and straight distance are the same: the
        // square root of 16 + 16 + 64, about 9.8.
        VectorAssert.Near(new Vector3(500, 250, Vector3.Distance(new Vector3(3, 4, -6), new Vector3(-1, 0, 2))), s, 1e-3f);
    }
}
