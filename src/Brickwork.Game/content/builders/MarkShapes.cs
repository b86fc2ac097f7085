using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The shapes that say "here" besides a colour: a dashed outline and a tick on each trowel mark, a
/// dashed outline round each ghost's front and top. Drawn in ink, inside the shape they mark (so the
/// marks' and ghosts' outlines as drawn stay where they were), one mesh for all of a kind.
/// </summary>
internal static class MarkShapes
{
    public static readonly Color InkColour = Color.FromHex("#1E1A17").WithAlpha(0.85f);

    private const float Dash = 0.035f;
    private const float Gap = 0.025f;
    private const float Line = 0.01f;

    /// <summary>The mark's ink: a dashed rectangle just inside its top, a tick in its middle (the mark is <paramref name="size"/>, its top <paramref name="top"/> over its centre).</summary>
    public static Mesh MarkInk(Vector3 size, float top)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        float y = top + 0.002f;
        var half = new Vector2(size.X / 2f - Line * 1.5f, size.Z / 2f - Line * 1.5f);
        DashedRectangle(parts, half, (a, b) => new Vector3(a, y, b), Vector3.UnitY);
        // The tick, lying on the mark: a short stroke down to the right, a long one up to the right.
        float s = MathF.Min(size.X, size.Z) * 0.55f;
        var box = MeshBuilder.Box(new Vector3(1f, 0.002f, Line * 1.6f), "Tick");
        var low = new Vector3(-s * 0.15f, y, s * 0.2f);
        Stroke(parts, box, low + new Vector3(-s * 0.25f, 0, -s * 0.2f), low, Vector3.UnitY);
        Stroke(parts, box, low, low + new Vector3(s * 0.5f, 0, -s * 0.55f), Vector3.UnitY);
        return MeshBuilder.Combine("MarkInk", parts.ToArray());
    }

    /// <summary>The ghost's ink: dashed rectangles just inside its front (toward −z) and its top.</summary>
    public static Mesh GhostInk(Vector3 size)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        float front = -size.Z / 2f - 0.0015f, top = size.Y / 2f + 0.0015f;
        DashedRectangle(parts, new Vector2(size.X / 2f - Line, size.Y / 2f - Line), (a, b) => new Vector3(a, b, front), Vector3.UnitZ);
        DashedRectangle(parts, new Vector2(size.X / 2f - Line, size.Z / 2f - Line), (a, b) => new Vector3(a, top, b), Vector3.UnitY);
        return MeshBuilder.Combine("GhostInk", parts.ToArray());
    }

    /// <summary>Puts <paramref name="mesh"/> on <paramref name="owner"/> as a child drawn in <paramref name="material"/>.</summary>
    public static void Attach(GameObject owner, Mesh mesh, Material material)
    {
        var ink = new GameObject("Ink", owner);
        var r = ink.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
    }

    // Dashes round a rectangle of half-size `half` in a plane: `at(a, b)` places a point of it; `normal` is the plane's.
    private static void DashedRectangle(List<(Mesh, Matrix4x4)> parts, Vector2 half, Func<float, float, Vector3> at, Vector3 normal)
    {
        var box = MeshBuilder.Box(new Vector3(1f, 0.002f, Line), "Dash");
        Edge(parts, box, at(-half.X, -half.Y), at(half.X, -half.Y), normal);
        Edge(parts, box, at(-half.X, half.Y), at(half.X, half.Y), normal);
        Edge(parts, box, at(-half.X, -half.Y), at(-half.X, half.Y), normal);
        Edge(parts, box, at(half.X, -half.Y), at(half.X, half.Y), normal);
    }

    // Dashes from a to b, centred so both ends are alike.
    private static void Edge(List<(Mesh, Matrix4x4)> parts, Mesh box, Vector3 a, Vector3 b, Vector3 normal)
    {
        float length = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)((length + Gap) / (Dash + Gap)));
        float used = n * Dash + (n - 1) * Gap, start = (length - used) / 2f;
        var dir = (b - a) / length;
        for (int i = 0; i < n; i++)
        {
            float from = start + i * (Dash + Gap);
            Stroke(parts, box, a + dir * from, a + dir * (from + Dash), normal);
        }
    }

    // A unit box stretched from a to b, flat in the plane of `normal`.
    private static void Stroke(List<(Mesh, Matrix4x4)> parts, Mesh box, Vector3 a, Vector3 b, Vector3 normal)
    {
        var dir = b - a;
        float length = dir.Length();
        dir /= length;
        var side = Vector3.Normalize(Vector3.Cross(normal, dir));
        var basis = new Matrix4x4(
            dir.X, dir.Y, dir.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            side.X, side.Y, side.Z, 0,
            0, 0, 0, 1);
        var m = Matrix4x4.CreateScale(length, 1f, 1f) * basis * Matrix4x4.CreateTranslation((a + b) / 2f);
        parts.Add((box, m));
    }
}
