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

    [Theory]
    [MemberData(nameof(Panels))]
    public void APanelFacingTheCamera_IsOutlinedByItsFourCorners_WithItsAreaAndMiddle(Vector2 at, Vector2 size, int grid)
    {
        using var host = HeadlessHost.WithoutDisk();
        host.Pointer.ScreenWidth = Width;
        host.Pointer.ScreenHeight = Height;
        host.Frame();
        var camera = new GameObject("camera").AddComponent(new Camera { FieldOfView = 60f });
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
}
