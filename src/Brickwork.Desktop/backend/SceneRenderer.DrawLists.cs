using System.Numerics;
using System.Runtime.InteropServices;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Desktop.Backend;

// The draw lists: opaque batches grouped by mesh and material, smallest first, and the ghosts back to
// front. Skinned renderers whose mesh bends on the GPU join their mesh's batches; the others (more
// shapes than the programs add up) keep a CPU-blended copy each (skinnedLive).
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<Batch> batches = new();
    private readonly List<Batch> batchPool = new();
    private readonly List<Renderer> ghosts = new();
    private readonly List<float> ghostDepth = new();
    private readonly List<SkinnedMeshRenderer> skinnedLive = new();
    // The caster of each of skinnedLive (-1 for a ghost, which has none).
    private readonly List<int> skinnedCasters = new();
    private int seenVersion = -1;
    private RenderRegistry? seenRegistry;

    private void SortGhosts(Camera cam)
    {
        // Insertion sort: few ghosts, already nearly in order from the last frame, and no allocation.
        var eye = cam.Transform.Position;
        ghostDepth.Clear();
        for (int i = 0; i < ghosts.Count; i++) ghostDepth.Add(Vector3.DistanceSquared(eye, ghosts[i].Transform.Position));
        InsertionSort.ByKey(CollectionsMarshal.AsSpan(ghostDepth), CollectionsMarshal.AsSpan(ghosts), descending: true);
    }


    // ---- draw lists -----------------------------------------------------------------------------

    private sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public Engine.Render.Material Material = null!;
        public bool ReceiveShadows;
        public readonly List<Renderer> Renderers = new();
        /// <summary>The caster of the first renderer; the others' follow in order.</summary>
        public int FirstCaster;
    }

    // A shared material may turn ghost or opaque without the registry noticing: regroup then.
    private bool ModesChanged()
    {
        for (int i = 0; i < batches.Count; i++) if (batches[i].Material.Mode == MaterialMode.Ghost) return true;
        for (int i = 0; i < ghosts.Count; i++) if (ghosts[i].Material.Mode != MaterialMode.Ghost) return true;
        return false;
    }

    private void Rebuild(RenderRegistry reg)
    {
        seenRegistry = reg;
        seenVersion = reg.Version;
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Renderers.Clear();
            batchPool.Add(batches[i]);
        }
        batches.Clear();
        ghosts.Clear();
        skinnedLive.Clear();
        stillUsed.Clear();

        var list = reg.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null) continue;
            var gm = MeshFor(r.Mesh);
            if (gm == null) continue;
            stillUsed.Add(r.Mesh);
            if (r.Material.Mode == MaterialMode.Ghost) { ghosts.Add(r); continue; }
            var batch = FindBatch(gm, r.Material, r.ReceiveShadows);
            batch.Renderers.Add(r);
        }
        var sk = reg.SkinnedRenderers;
        for (int i = 0; i < sk.Count; i++)
        {
            var r = sk[i];
            if (r.Mesh == null) continue;
            if (GpuMesh.BendsOnGpu(r.Mesh))
            {
                // Bent by the programs: batched with the other renderers of its mesh, weights per instance.
                var shared = MeshFor(r.Mesh);
                if (shared == null) continue;
                stillUsed.Add(r.Mesh);
                if (r.Material.Mode == MaterialMode.Ghost) { ghosts.Add(r); continue; }
                FindBatch(shared, r.Material, r.ReceiveShadows).Renderers.Add(r);
                continue;
            }
            stillUsed.Add(r);
            if (!skinned.ContainsKey(r))
            {
                var gm = Upload(r.Mesh, cpuBlended: true);
                if (gm == null) continue;
                skinned[r] = gm;
            }
            skinnedLive.Add(r);
            if (r.Material.Mode == MaterialMode.Ghost) ghosts.Add(r);
        }
        SortBySize(batches);
        DropUnused();
        RebuildCasters();
    }

    private readonly List<float> sizes = new();

    // Smallest first: see the opaque pass.
    private void SortBySize(List<Batch> list)
    {
        sizes.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            float size = 0;
            for (int k = 0; k < b.Renderers.Count; k++)
            {
                var mn = new Vector3(float.MaxValue);
                var mx = new Vector3(float.MinValue);
                Encapsulate(b.Mesh.Source.Bounds, b.Renderers[k].LocalToWorld, ref mn, ref mx);
                size = MathF.Max(size, (mx - mn).Length());
            }
            sizes.Add(size);
        }
        InsertionSort.ByKey(CollectionsMarshal.AsSpan(sizes), CollectionsMarshal.AsSpan(list));
    }

    // Batches and casters are reused across regroupings, so a scene change allocates only when it grows.
    private static T Rent<T>(List<T> pool) where T : new()
    {
        if (pool.Count == 0) return new T();
        var item = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return item;
    }

    private Batch FindBatch(GpuMesh gm, Engine.Render.Material m, bool receive)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.Mesh, gm) && ReferenceEquals(b.Material, m) && b.ReceiveShadows == receive) return b;
        }
        var nb = Rent(batchPool);
        nb.Mesh = gm;
        nb.Material = m;
        nb.ReceiveShadows = receive;
        batches.Add(nb);
        return nb;
    }
}
