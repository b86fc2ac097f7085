/*
 * Rebuild looks up or uploads meshes here while it regroups the renderers, noting each mesh or
 * CPU-blended renderer in stillUsed; DropUnused then disposes whatever was not noted, so it must
 * run after that pass. Between regroupings, UploadSkinned refreshes the vertices of the renderers
 * in skinnedLive. Both caches compare keys by reference and own their GpuMesh objects.
 */
using Brickwork.Engine.Render;

namespace Brickwork.Desktop.Backend;

// The meshes on the GPU: shared ones by mesh (those that bend on the GPU too), CPU-blended ones per
// renderer, dropped once no renderer uses them.
internal sealed unsafe partial class SceneRenderer
{
    private readonly Dictionary<Engine.Render.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skinned = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> stillUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> toDrop = new();

    /// <summary>
    /// A changed version disposes the old GpuMesh, which a batch may still hold, so call this while
    /// the batches are being regrouped. A failed upload is not cached: the result is null and the
    /// next call tries again.
    /// </summary>
    private GpuMesh? MeshFor(Engine.Render.Mesh m)
    {
        if (meshes.TryGetValue(m, out var gm))
        {
            if (gm.SourceVersion == m.Version) return gm;
            gm.Dispose();
            meshes.Remove(m);
        }
        gm = Upload(m);
        if (gm != null) meshes[m] = gm;
        return gm;
    }

    private GpuMesh? Upload(Engine.Render.Mesh m, bool cpuBlended = false)
    {
        try
        {
            return new GpuMesh(m, cpuBlended);
        }
        catch (InvalidDataException e)
        {
            log.Content(e.Message);
            return null;
        }
    }

    private void UploadSkinned()
    {
        for (int i = 0; i < skinnedLive.Count; i++)
        {
            var r = skinnedLive[i];
            if (!skinned.TryGetValue(r, out var gm)) continue;
            if (!ReferenceEquals(gm.Source, r.Mesh) || gm.SourceVersion != r.Mesh!.Version)
            {
                // The mesh itself was swapped or edited: a new upload.
                gm.Dispose();
                var fresh = Upload(r.Mesh!, cpuBlended: true);
                // Its old mesh is already disposed, so the entry must go; the renderer is then
                // skipped here until a regrouping uploads it again.
                if (fresh == null) { skinned.Remove(r); continue; }
                skinned[r] = gm = fresh;
            }
            int v = r.Version;
            // An unchanged renderer version means the same blend, so nothing is sent.
            if (gm.BlendVersion == v) continue;
            gm.BlendVersion = v;
            gm.UpdateVertices(r.BlendedPositions, r.BlendedNormals);
            VertexUploads++;
        }
    }

    private void DropUnused()
    {
        toDrop.Clear();
        foreach (var kv in meshes) if (!stillUsed.Contains(kv.Key)) toDrop.Add(kv.Key);
        for (int i = 0; i < toDrop.Count; i++)
        {
            var m = (Engine.Render.Mesh)toDrop[i];
            meshes[m].Dispose();
            meshes.Remove(m);
        }
        toDrop.Clear();
        foreach (var kv in skinned) if (!stillUsed.Contains(kv.Key)) toDrop.Add(kv.Key);
        for (int i = 0; i < toDrop.Count; i++)
        {
            var r = (SkinnedMeshRenderer)toDrop[i];
            skinned[r].Dispose();
            skinned.Remove(r);
        }
        // Emptied so that the list does not keep dropped renderers alive.
        toDrop.Clear();
    }
}
