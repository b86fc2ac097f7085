using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Render;

/// <summary>
/// A renderer whose mesh bends by its blend shapes. Weights are 0..100 per shape index (clamped);
/// the blended vertices are worked out on demand, only after a weight or the mesh changed, into
/// buffers the renderer keeps. <see cref="Version"/> goes up on every such change: the backend
/// re-uploads <see cref="BlendedPositions"/> and <see cref="BlendedNormals"/> when it sees a new value.
/// Copies made by <see cref="GameObject.Instantiate"/> get weights of their own.
/// </summary>
public sealed partial class SkinnedMeshRenderer : Renderer, IBlendShapeTarget
{
    private float[] weights = Array.Empty<float>();
    [OwnPerCopy] private Vector3[]? positions;
    [OwnPerCopy] private Vector3[]? normals;
    private Bounds blendedBounds;
    private bool dirty = true;
    private int version = 1;
    private int seenMeshVersion;
    private bool reportedBadIndex;

    public int BlendShapeCount => Mesh?.BlendShapeCount ?? 0;

    /// <summary>Goes up whenever the blended geometry changes (a weight, the mesh, or the mesh's own data).</summary>
    public int Version
    {
        get
        {
            var m = Mesh;
            if (m != null && m.Version != seenMeshVersion)
            {
                seenMeshVersion = m.Version;
                FitWeights();
                dirty = true;
                version++;
            }
            return version;
        }
    }

    /// <summary>The weight of shape <paramref name="index"/>, 0..100; an index the mesh lacks reads 0 (a content error, logged once).</summary>
    public float GetBlendShapeWeight(int index)
    {
        FitWeights();
        if ((uint)index >= (uint)weights.Length)
        {
            ReportBadIndex(index);
            return 0;
        }
        return weights[index];
    }

    /// <summary>Sets shape <paramref name="index"/> to <paramref name="weight"/> clamped to 0..100 (NaN counts as 0).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        FitWeights();
        if ((uint)index >= (uint)weights.Length)
        {
            ReportBadIndex(index);
            return;
        }
        float w = float.IsNaN(weight) ? 0 : Math.Clamp(weight, 0f, 100f);
        if (weights[index] == w) return;
        weights[index] = w;
        dirty = true;
        version++;
    }

    /// <summary>The mesh's positions with the weighted shapes added (a buffer of this renderer's; read only).</summary>
    public Vector3[] BlendedPositions
    {
        get
        {
            EnsureBlended();
            return positions ?? Array.Empty<Vector3>();
        }
    }

    /// <summary>The blended normals, unit length (a buffer of this renderer's; read only).</summary>
    public Vector3[] BlendedNormals
    {
        get
        {
            EnsureBlended();
            return normals ?? Array.Empty<Vector3>();
        }
    }

    /// <summary>The box around the blended positions.</summary>
    public Bounds BlendedBounds
    {
        get
        {
            EnsureBlended();
            return blendedBounds;
        }
    }

    private protected override void OnMeshChanged()
    {
        FitWeights();
        dirty = true;
        version++;
    }

    private protected override void Register(RenderRegistry registry) => registry.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.Remove(this);

    internal override void EngineAfterCopy()
    {
        // The copier hands out new arrays today; clone anyway, a shared weight array would bend both meshes.
        weights = (float[])weights.Clone();
        positions = null;
        normals = null;
        dirty = true;
        reportedBadIndex = false;
    }

    // A reserved copy keeps its blend buffers (made with it) and blends again from its weights.
    internal override void EngineAfterRefresh()
    {
        dirty = true;
        reportedBadIndex = false;
    }

    /// <summary>One weight per shape of the current mesh, keeping the weights of shapes that stay.</summary>
    private void FitWeights()
    {
        int n = BlendShapeCount;
        if (weights.Length == n) return;
        var fitted = new float[n];
        Array.Copy(weights, fitted, Math.Min(n, weights.Length));
        weights = fitted;
    }

    internal override void EngineSceneBuilt()
    {
        FitWeights();
        EnsureBuffers(Mesh);
    }

    private void EnsureBuffers(Mesh? m)
    {
        if (m == null) return;
        int n = m.VertexCount;
        if (positions == null || positions.Length != n)
        {
            positions = new Vector3[n];
            normals = new Vector3[n];
        }
    }

    private void EnsureBlended()
    {
        var m = Mesh;
        _ = Version; // notices edits of the mesh itself
        if (!dirty) return;
        dirty = false;
        if (m == null)
        {
            positions = null;
            normals = null;
            blendedBounds = default;
            return;
        }
        int n = m.VertexCount;
        EnsureBuffers(m);
        var blended = positions!;
        Array.Copy(m.Positions, blended, n);
        Array.Copy(m.Normals, normals!, n);
        bool bent = false;
        for (int s = 0; s < weights.Length; s++)
        {
            float k = weights[s] / 100f;
            if (k == 0) continue;
            bent = true;
            var shape = m.BlendShapes[s];
            var dp = shape.PositionDeltas;
            var dn = shape.NormalDeltas;
            for (int i = 0; i < n; i++)
            {
                blended[i] += dp[i] * k;
                normals![i] += dn[i] * k;
            }
        }
        if (bent)
        {
            for (int i = 0; i < n; i++)
            {
                float len = normals![i].Length();
                if (len > 1e-12f) normals[i] /= len;
            }
        }
        blendedBounds = Bounds.Of(blended);
    }

    private void ReportBadIndex(int index)
    {
        if (reportedBadIndex) return;
        reportedBadIndex = true;
        var log = owner?.World.Log;
        string message = $"Blend shape {index} does not exist on '{(owner == null ? "?" : owner.Name)}' (its mesh \"{Mesh?.Name ?? "none"}\" has {BlendShapeCount}).";
        if (log != null) log.Content(message);
        else Log.Content(message);
    }
}
