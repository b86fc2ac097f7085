using System.Numerics;
using Brickwork.Engine.Render;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The mesh of a mortar portion: a soft lump on the trowel that becomes a strip on the wall. Its
/// origin is the middle of its flat bottom; its long axis is x. Blend shapes (weights 0..100):
/// 0 spreads it toward +x, 1 is the dropped shape (flatter, wider), 2 spreads it toward −x. Shapes 0
/// and 2 at full weight together make the bed strip under one brick exactly, so the strip visibly
/// runs out along the bed as the swipes raise their weights.
/// </summary>
internal static class MortarMesh
{
    private const int Along = 16;  // segments along x
    private const int Around = 14; // segments around the cross-section

    private readonly record struct Lump(float Length, float Width, float Height, float Square = 2.6f);

    /// <param name="brickLength">Length of the strip spread under one brick.</param>
    /// <param name="brickDepth">Depth of the brick the strip lies under.</param>
    /// <param name="bed">Height of the spread strip (the bed joint).</param>
    public static Mesh Build(float brickLength, float brickDepth, float bed)
    {
        var lump = new Lump(0.11f, 0.085f, 0.06f);
        var dropped = new Lump(0.2f, 0.13f, 0.035f);
        var spread = new Lump(brickLength * 0.98f, brickDepth * 0.82f, bed * 1.15f, 9f); // a squared-off bed

        var basePos = Points(lump);
        int[] indices = Indices();
        var mesh = new Mesh("Mortar", basePos, new Vector3[basePos.Length], Uvs(), indices);
        mesh.RecalculateNormals();

        var strip = Points(spread);
        var toPlus = new Vector3[basePos.Length];
        var toMinus = new Vector3[basePos.Length];
        for (int j = 0; j <= Along; j++)
        {
            float u = j / (float)Along * 2 - 1;
            // Shares of the full strip each end shape carries; they add up to 1 everywhere.
            float plus = Math.Clamp((u + 0.3f) / 0.6f, 0, 1);
            for (int i = 0; i <= Around; i++)
            {
                int v = j * (Around + 1) + i;
                var d = strip[v] - basePos[v];
                toPlus[v] = d * plus;
                toMinus[v] = d * (1 - plus);
            }
        }
        var droppedPos = Points(dropped);
        for (int v = 0; v < droppedPos.Length; v++) droppedPos[v] -= basePos[v];
        mesh.AddBlendShape("SpreadPlusX", toPlus, NormalDeltas(mesh, basePos, toPlus, indices));
        mesh.AddBlendShape("Dropped", droppedPos, NormalDeltas(mesh, basePos, droppedPos, indices));
        mesh.AddBlendShape("SpreadMinusX", toMinus, NormalDeltas(mesh, basePos, toMinus, indices));
        return mesh;
    }

    // A rounded loaf: along x the ends taper; the cross-section is half an ellipse over a flat sole.
    private static Vector3[] Points(Lump s)
    {
        var p = new Vector3[(Along + 1) * (Around + 1)];
        for (int j = 0; j <= Along; j++)
        {
            float u = j / (float)Along * 2 - 1;
            float taper = MathF.Pow(MathF.Max(0, 1 - MathF.Pow(MathF.Abs(u), s.Square)), 0.45f);
            float x = u * s.Length / 2;
            for (int i = 0; i <= Around; i++)
            {
                // Around the section from the sole's front edge over the top to its back edge, then along the sole.
                float a = i / (float)Around;
                float y, z;
                if (a <= 0.75f)
                {
                    float th = a / 0.75f * MathF.PI;
                    z = -MathF.Cos(th) * s.Width / 2 * taper;
                    y = MathF.Sin(th) * s.Height * MathF.Max(taper, 0.05f);
                }
                else
                {
                    float f = (a - 0.75f) / 0.25f;
                    z = (1 - 2 * f) * s.Width / 2 * taper;
                    y = 0;
                }
                p[j * (Around + 1) + i] = new Vector3(x, y, z);
            }
        }
        return p;
    }

    private static Vector2[] Uvs()
    {
        var uv = new Vector2[(Along + 1) * (Around + 1)];
        for (int j = 0; j <= Along; j++)
            for (int i = 0; i <= Around; i++)
                uv[j * (Around + 1) + i] = new Vector2(j / (float)Along, i / (float)Around);
        return uv;
    }

    private static int[] Indices()
    {
        var idx = new List<int>(Along * Around * 6);
        int row = Around + 1;
        for (int j = 0; j < Along; j++)
        {
            for (int i = 0; i < Around; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                idx.Add(a); idx.Add(c); idx.Add(b);
                idx.Add(b); idx.Add(c); idx.Add(d);
            }
        }
        return idx.ToArray();
    }

    // Normals of the shape at full weight, as offsets from the base normals.
    private static Vector3[] NormalDeltas(Mesh baseMesh, Vector3[] basePos, Vector3[] deltas, int[] indices)
    {
        var moved = new Vector3[basePos.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = basePos[i] + deltas[i];
        var target = new Mesh("MortarShape", moved, new Vector3[moved.Length], new Vector2[moved.Length], indices);
        target.RecalculateNormals();
        var dn = new Vector3[moved.Length];
        for (int i = 0; i < dn.Length; i++) dn[i] = target.Normals[i] - baseMesh.Normals[i];
        return dn;
    }
}
