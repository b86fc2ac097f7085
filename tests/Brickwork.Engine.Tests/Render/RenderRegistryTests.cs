/*
 * Checks the world's registry of live renderers, lights and effects, and the renderer properties
 * tied to it. Components enter and leave its lists through activation, enabled flags, destruction
 * and scene loads, and the tests read the lists directly after each step. A version number tells a
 * reader when membership, mesh or material changed. The remaining tests cover the choice of main
 * light, colour overrides on a shared material, and iteration without allocation.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Render;

public class RenderRegistryTests
{
    /// <summary>
    /// Puts one component of each registered kind on a single object, so every call should raise
    /// each of the four counts by one. The skinned renderer, which gets no mesh, is counted too.
    /// </summary>
    private static (GameObject go, MeshRenderer mr, SkinnedMeshRenderer sr, Light light, ParticleEffect fx) Everything(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = MeshBuilder.Box(Vector3.One);
        var sr = go.AddComponent<SkinnedMeshRenderer>();
        var light = go.AddComponent<Light>();
        var fx = go.AddComponent<ParticleEffect>();
        return (go, mr, sr, light, fx);
    }

    /// <summary>
    /// The order is mesh renderers, skinned renderers, lights, effects; { 0, 1, 0, 1 } therefore
    /// means that the mesh renderer and the light are out.
    /// </summary>
    private static int[] Counts(RenderRegistry r) =>
        new[] { r.MeshRenderers.Count, r.SkinnedRenderers.Count, r.Lights.Count, r.ParticleEffects.Count };

    [Fact]
    public void Lists_FollowActivation_EnabledFlags_AndDestruction()
    {
        using var host = HeadlessHost.WithoutDisk();
        var reg = host.World.Rendering;
        var parent = new GameObject("parent");
        var (go, mr, _, light, _) = Everything("a", parent);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Counts(reg));
        Assert.Same(mr, reg.MeshRenderers[0]);

        parent.SetActive(false); // an ancestor going away takes them all out
        Assert.Equal(new[] { 0, 0, 0, 0 }, Counts(reg));
        parent.SetActive(true);
        Assert.Equal(new[] { 1, 1, 1, 1 }, Counts(reg));

        mr.Enabled = false;
        light.Enabled = false;
        Assert.Equal(new[] { 0, 1, 0, 1 }, Counts(reg));
        mr.Enabled = true;

        // The light is still disabled here, so three lists have an entry to lose. They are read
        // with no frame in between: destruction must take effect on them at once.
        GameObject.Destroy(go);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Counts(reg));
    }

    [Fact]
    public void SceneLoad_LeavesOnlyTheNewScenesRenderers()
    {
        using var host = HeadlessHost.WithoutDisk();
        var w = host.World;
        w.RegisterScene("one", _ => Everything("x"));
        w.RegisterScene("two", _ => { });
        w.LoadScene("one");
        // A frame runs between asking for a scene and reading the lists, so the load has been
        // carried out by then.
        host.Frame();
        Assert.Equal(new[] { 1, 1, 1, 1 }, Counts(w.Rendering));
        w.LoadScene("two");
        host.Frame();
        Assert.Equal(new[] { 0, 0, 0, 0 }, Counts(w.Rendering));
        Assert.Null(w.Rendering.MainLight);
    }

    [Fact]
    public void Version_ChangesWithMembership_MeshAndMaterial_NotWithColourOrFlags()
    {
        using var host = HeadlessHost.WithoutDisk();
        var reg = host.World.Rendering;
        var go = new GameObject("brick");
        int v = reg.Version;
        var mr = go.AddComponent<MeshRenderer>();
        // Arguments are evaluated left to right: the old v is passed first, then the assignment
        // stores and passes the new version. Each such line thus compares with the step before and
        // sets up the next.
        Assert.NotEqual(v, v = reg.Version);

        mr.Mesh = MeshBuilder.Box(Vector3.One);
        Assert.NotEqual(v, v = reg.Version);
        mr.Material = new Material("clay");
        Assert.NotEqual(v, v = reg.Version);

        mr.Color = Color.Red;
        mr.Visible = false;
        mr.CastShadows = false;
        mr.Material = mr.Material; // same one
        // None of the four assignments above may move the version, or each colour change would
        // make a reader rebuild for nothing.
        Assert.Equal(v, reg.Version);

        go.SetActive(false);
        Assert.NotEqual(v, v = reg.Version);
        mr.Mesh = MeshBuilder.Box(Vector3.One); // not live: nothing to rebuild
        Assert.Equal(v, reg.Version);
    }

    [Fact]
    public void MainLight_IsTheFirstLiveLight()
    {
        using var host = HeadlessHost.WithoutDisk();
        var first = new GameObject("sun").AddComponent<Light>();
        var second = new GameObject("moon").AddComponent<Light>();
        Assert.Same(first, host.World.Rendering.MainLight);
        first.Enabled = false;
        Assert.Same(second, host.World.Rendering.MainLight);
        // The first light is still disabled at this point; its direction follows the transform all
        // the same.
        first.GameObject.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        VectorAssert.Near(new Vector3(0, -1, 0), first.Direction);
    }

    [Fact]
    public void RendererColour_IsTheMaterialsUntilSet_AndNeverChangesTheSharedMaterial()
    {
        using var host = HeadlessHost.WithoutDisk();
        var clay = new Material("clay", new Color(0.8f, 0.4f, 0.3f));
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.Material = clay;
        b.Material = clay;
        var target = a.GameObject.GetComponent<IColorTarget>()!; // how clips find it
        Assert.Equal(clay.Color, target.Color);

        // Writing through the interface overrides the colour of this renderer only. The material
        // and its other user keep theirs, which the next three checks confirm.
        target.Color = Color.Green;
        Assert.Equal(Color.Green, a.Color);
        Assert.Equal(clay.Color, b.Color);
        Assert.Equal(new Color(0.8f, 0.4f, 0.3f), clay.Color);

        clay.Color = Color.Black; // a material change shows wherever it is not overridden
        Assert.Equal(Color.Black, b.Color);
        Assert.Equal(Color.Green, a.Color);
        // Without the override the renderer shows the material's present colour, black, not the
        // one it had when the override was set.
        a.ClearColorOverride();
        Assert.Equal(Color.Black, a.Color);

        // Assigning null falls back to the shared default, so a reader of Material still gets an
        // object.
        a.Material = null!;
        Assert.Same(Material.Default, a.Material);
    }

    [Fact]
    public void LiveLists_IterateWithoutAllocating()
    {
        using var host = HeadlessHost.WithoutDisk();
        for (int i = 0; i < 20; i++) Everything("o" + i);
        var reg = host.World.Rendering;
        int sum = 0;
        // One pass before measuring gets first-use costs out of the way and makes the sum
        // positive, provided the list really holds meshes.
        foreach (var r in reg.MeshRenderers) sum += r.Mesh!.VertexCount;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int k = 0; k < 100; k++)
            {
                foreach (var r in reg.MeshRenderers) sum += r.Mesh!.VertexCount;
                var fx = reg.ParticleEffects;
                // The effects are not playing, so this adds zero; it is here to measure indexing
                // and the access to Particles.
                for (int i = 0; i < fx.Count; i++) sum += fx[i].Particles.Length;
            }
        }));
        Assert.True(sum > 0);
    }
}
