using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bot;

/// <summary>
/// Where the bot's finger comes down to spread a strip: a point of the bed it lies on as that is
/// drawn (the green mark under the strip, on screen the patch nearest the strip), picked from a
/// seeded sequence, so a swipe starts anywhere on the bed as a person's does, seldom on the lump.
/// A value type with no allocations: it is asked once a swipe.
/// </summary>
internal struct BedAim
{
    /// <summary>How far out toward the bed's edges a point may lie, as a share of its half length and half depth.</summary>
    public const float Reach = 0.8f;

    private ulong state;
    private bool seeded;

    /// <summary>Starts the sequence from <paramref name="seed"/> unless it has been started already.</summary>
    public void SeedOnce(ulong seed)
    {
        if (seeded) return;
        seeded = true;
        state = seed ^ 0xBEDA_1A5E_0F5E_ED00UL;
    }

    /// <summary>The shown mark drawn nearest to <paramref name="strip"/> on <paramref name="camera"/>'s screen, or null.</summary>
    public static GameObject? MarkUnder(Camera camera, Vector3 strip, List<GameObject> marks)
    {
        var projection = camera.ScreenProjection;
        var at = projection.WorldToScreen(strip);
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < marks.Count; i++)
        {
            if (!marks[i].ActiveInHierarchy) continue;
            var s = projection.WorldToScreen(marks[i].Transform.Position);
            float d = (s.X - at.X) * (s.X - at.X) + (s.Y - at.Y) * (s.Y - at.Y);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = marks[i];
            }
        }
        return best;
    }

    /// <summary>A world point on the top of <paramref name="bed"/>'s drawn mesh, the next of the sequence.</summary>
    public Vector3 PointOn(GameObject bed)
    {
        var mesh = bed.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return bed.Transform.Position;
        var b = mesh.Bounds;
        float u = Next() * 2f - 1f, v = Next() * 2f - 1f;
        var local = new Vector3(b.Center.X + u * Reach * b.Extents.X, b.Max.Y, b.Center.Z + v * Reach * b.Extents.Z);
        return bed.Transform.TransformPoint(local);
    }

    // SplitMix64: a well-mixed sequence from any seed, 24 bits of it as a share of 1.
    private float Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1 << 24);
    }
}
