using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bot;

namespace Brickwork.Game.Tests.Bot;

/// <summary>The bot's eye: the outline of a thing as the camera draws it, wherever on (or off) the screen it falls.</summary>
public class ScreenOutlineTests
{
    private const int Width = 400, Height = 300;

    // Where a flat panel facing the camera 5 units away stands (its middle), its size, and the grid it is made of:
    // on the screen, over its left edge, over its bottom left corner, wholly left of and below it, far off to the right.
    public static TheoryData<Vector2, Vector2, int> Panels => new()
    {
        { new(0f, 0f), new(1.5f, 1f), 1 },
        { new(-3.2f, 0.4f), new(2f, 1f), 3 },
        { new(-3.4f, -2.6f), new(1.6f, 1.2f), 4 },
        { new(-6f, -5f), new(2.5f, 0.8f), 2 },
        { new(9f, 1f), new(3f, 2f), 5 },
    };

    // A headless world of the test's screen size, with a camera at the origin looking along +z.
    private static HeadlessHost Screen(out Camera camera)
    {
        var host = HeadlessHost.WithoutDisk();
        host.Pointer.ScreenWidth = Width;
        host.Pointer.ScreenHeight = Height;
        host.Frame();
        camera = new GameObject("camera").AddComponent(new Camera { FieldOfView = 60f });
        return host;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void APanelFacingTheCamera_IsOutlinedByItsFourCorners_WithItsAreaAndMiddle(Vector2 at, Vector2 size, int grid)
    {
        using var host = Screen(out var camera);
        var panel = new GameObject("panel");
        panel.Transform.Position = new Vector3(at.X, at.Y, 5f);
        panel.Transform.Rotation = MathX.Euler(-90f, 0f, 0f); // the plane's face (+y) turned toward the camera (-z)
        var mesh = MeshBuilder.Plane(size.X, size.Y, grid, grid);
        panel.AddComponent(new MeshRenderer { Mesh = mesh });
        // A child drawn in front of it, wholly inside its outline, adds points but no corner.
        var inner = new GameObject("inner", panel);
        inner.Transform.LocalPosition = new Vector3(0.1f, 0.01f, -0.05f);
        inner.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Plane(size.X * 0.3f, size.Y * 0.3f) });

        var outline = new ScreenOutline(capacity: 4);
        Assert.True(outline.Of(panel, camera));

        var corners = new Vector2[4];
        int k = 0;
        foreach (var sx in new[] { -0.5f, 0.5f })
        foreach (var sz in new[] { -0.5f, 0.5f })
        {
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(sx * size.X, 0f, sz * size.Y), panel.Transform.LocalToWorld));
            corners[k++] = new Vector2(s.X, s.Y);
        }
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        const float Pixel = 1e-2f;
        Assert.Equal(4, outline.HullCount);
        foreach (var c in outline.Hull) Assert.Contains(corners, p => Vector2.Distance(p, c) < Pixel);
        // Counter-clockwise: a positive area, the rectangle's.
        Assert.Equal((max.X - min.X) * (max.Y - min.Y), outline.Area, (max.X - min.X) * (max.Y - min.Y) * 1e-4f);
        Assert.True(Vector2.Distance((min + max) / 2, outline.Centre) < Pixel, $"middle {outline.Centre}, expected {(min + max) / 2}");
        Assert.True(Vector2.Distance(min, outline.Min) < Pixel && Vector2.Distance(max, outline.Max) < Pixel);
        Assert.True(outline.Contains((min + max) / 2));
        Assert.False(outline.Contains(max + Vector2.One));
    }

    // A lumpy thing: a rounded box, a sphere and a cylinder at odd angles, seen from the front and from a corner.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, -20f)]
    [InlineData(80f, 60f)]
    public void TheOutline_IsTheHullOfEveryDrawnVertex(float yaw, float pitch)
    {
        using var host = Screen(out var camera);
        var thing = new GameObject("thing");
        thing.Transform.Position = new Vector3(0.3f, -0.2f, 6f);
        thing.Transform.Rotation = MathX.Euler(pitch, yaw, 10f);
        thing.AddComponent(new MeshRenderer { Mesh = MeshBuilder.RoundedBox(new Vector3(2f, 1f, 1.2f), 0.2f) });
        var ball = new GameObject("ball", thing);
        ball.Transform.LocalPosition = new Vector3(1f, 0.6f, 0f);
        ball.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Sphere(0.5f) });
        var post = new GameObject("post", thing);
        post.Transform.LocalPosition = new Vector3(-0.8f, 0f, 0.4f);
        post.Transform.LocalRotation = MathX.Euler(30f, 0f, 50f);
        post.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(0.3f, 1.5f) });

        var outline = new ScreenOutline();
        Assert.True(outline.Of(thing, camera));

        var expected = Hull(Projected(thing, camera));
        Assert.Equal(expected.Count, outline.HullCount);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], outline.Hull[i]);
    }

    // Each of these changes what is drawn: the outline taken after it is the new one, never the one before.
    public static TheoryData<string> Changes => new() { "move the thing", "move a child", "turn the camera", "resize the screen", "hide a child", "edit a mesh" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnOutlineTakenAgain_FollowsWhatChanged(string change)
    {
        using var host = Screen(out var camera);
        var thing = new GameObject("thing");
        thing.Transform.Position = new Vector3(0f, 0f, 6f);
        thing.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1f, 1f, 1f)) });
        var child = new GameObject("child", thing);
        child.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        var childMesh = MeshBuilder.Box(new Vector3(0.5f, 2f, 0.5f));
        child.AddComponent(new MeshRenderer { Mesh = childMesh });

        var outline = new ScreenOutline();
        Assert.True(outline.Of(thing, camera));
        Assert.True(outline.Of(thing, camera)); // nothing changed: the same outline
        var before = outline.Hull.ToArray();
        switch (change)
        {
            case "move the thing": thing.Transform.Position += new Vector3(0.4f, 0f, 0f); break;
            case "move a child": child.Transform.LocalPosition += new Vector3(0f, 0.7f, 0f); break;
            case "turn the camera": camera.Transform.Rotation = MathX.Euler(0f, 3f, 0f); break;
            case "resize the screen": host.Pointer.ScreenWidth = Width * 2; break;
            case "hide a child": child.SetActive(false); break;
            default:
                for (int i = 0; i < childMesh.Positions.Length; i++) childMesh.Positions[i] *= 1.5f;
                childMesh.MarkChanged();
                break;
        }
        host.Frame(); // the screen's size reaches the camera with the frame
        Assert.True(outline.Of(thing, camera));
        var expected = Hull(Projected(thing, camera));
        Assert.NotEqual(before, outline.Hull.ToArray());
        Assert.Equal(expected.Count, outline.HullCount);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], outline.Hull[i]);
    }

    // Every vertex of every drawn mesh of the thing as the camera maps it.
    private static List<Vector2> Projected(GameObject thing, Camera camera)
    {
        var renderers = new List<Renderer>();
        thing.GetComponentsInChildren(renderers);
        var points = new List<Vector2>();
        var view = camera.ScreenProjection;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            foreach (var p in r.Mesh!.Positions)
            {
                var s = view.WorldToScreen(Vector3.Transform(p, r.LocalToWorld));
                points.Add(new Vector2(s.X, s.Y));
            }
        }
        return points;
    }

    // The plain monotone chain over all the points, counter-clockwise from the lowest-left one.
    private static List<Vector2> Hull(List<Vector2> points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        static float Side(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        var hull = new List<Vector2>();
        foreach (var p in sorted)
        {
            while (hull.Count >= 2 && Side(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        int lower = hull.Count + 1;
        for (int i = sorted.Count - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Side(hull[^2], hull[^1], sorted[i]) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(sorted[i]);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}
