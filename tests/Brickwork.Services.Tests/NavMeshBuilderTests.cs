/*
 * Tests how GridNavMeshBuilder turns a floor's box collider and the boxes around it into a grid of
 * walkable cells. Each test makes its own Rig, which holds a headless host, a builder and a floor
 * of 4 × 4 cells, then places boxes, builds and reads the grid from the surface's Data.
 * BuildNavMesh makes the grid, UpdateNavMesh refreshes it in place, and AddNavMeshData lists it in
 * the builder only once it is built.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Services.Navigation;

namespace Brickwork.Services.Tests;

public class NavMeshBuilderTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is there before the
        /// floor, whose constructor is not handed a world.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly GridNavMeshBuilder Builder = new();
        public readonly NavMeshSurface Surface;

        public Rig()
        {
            // A 2 × 2 floor whose top is at y = 0, in half-unit cells: 4 × 4.
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
            Surface = floor.AddComponent(new NavMeshSurface { CellSize = 0.5f, AgentHeight = 0.5f, AgentRadius = 0f });
            Host.Frame();
        }

        /// <summary>
        /// The position is the box's centre and the size its full extent: y 0.2 with height 0.4
        /// stands exactly on the floor's top. Tests build straight after this without running a
        /// frame.
        /// </summary>
        public GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0, GameObject? parent = null)
        {
            var go = new GameObject(name, parent);
            go.Layer = layer;
            go.Transform.Position = at;
            var c = go.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
            return go;
        }

        public NavMeshData Build()
        {
            Builder.BuildNavMesh(Surface);
            return Surface.Data!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AnEmptyFloor_IsAllWalkable_OnAGridOverItsTop()
    {
        using var rig = new Rig();
        var d = rig.Build();
        Assert.Equal(4, d.Width);
        Assert.Equal(4, d.Depth);
        Assert.Equal(16, d.WalkableCount);
        // The floor spans -1 to 1, so the origin is its low corner at the height of its top, and
        // the first centre lies half a cell in: -1 + 0.25 = -0.75.
        Assert.Equal(new Vector3(-1f, 0f, -1f), d.Origin);
        Assert.Equal(new Vector3(-0.75f, 0f, -0.75f), d.CellCenter(0, 0));
        // Indices and points off the grid answer false instead of throwing.
        Assert.False(d.IsWalkable(4, 0));
        Assert.False(d.IsWalkable(-1, 0));
        Assert.False(d.IsWalkableAt(new Vector3(1.5f, 0f, 0f)));
    }

    [Fact]
    public void ABoxStandingOnTheFloor_BlocksTheCellsUnderIt_AndTheAgentsRadiusWidensIt()
    {
        using var rig = new Rig();
        rig.Box("Crate", new Vector3(-0.75f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f));
        var d = rig.Build();
        // The crate covers -0.9 to -0.6 on x and z: the centre at -0.75 is inside it, the next one
        // at -0.25 is not.
        Assert.False(d.IsWalkable(0, 0));
        Assert.True(d.IsWalkable(1, 0));
        Assert.Equal(15, d.WalkableCount);
        Assert.False(d.IsWalkableAt(new Vector3(-0.8f, 0f, -0.8f)));

        rig.Surface.AgentRadius = 0.4f; // reaches the centres of the cells beside it
        d = rig.Build();
        // Widened by 0.4, the crate's side reaches -0.2, past the centre at -0.25. From its corner
        // at (-0.6, -0.6) to the diagonal centre is about 0.49, so the widening has to be round at
        // the corners.
        Assert.False(d.IsWalkable(1, 0));
        Assert.False(d.IsWalkable(0, 1));
        Assert.True(d.IsWalkable(1, 1)); // the diagonal centre is beyond the widened box
    }

    [Fact]
    public void TriggersHighThingsOwnPartsAndOtherLayers_BlockNothing()
    {
        using var rig = new Rig();
        // The four boxes stand over four different cells of the first row, so any one that wrongly
        // blocks brings the count below 16. The lamp's underside is at 1.35, well above the
        // agent's height of 0.5.
        rig.Box("Relay", new Vector3(-0.75f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f), trigger: true);
        rig.Box("Lamp", new Vector3(-0.25f, 1.5f, -0.75f), new Vector3(0.3f, 0.3f, 0.3f));
        rig.Box("Kerb", new Vector3(0.25f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f), parent: rig.Surface.GameObject);
        rig.Box("Ghost", new Vector3(0.75f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f), layer: 5);
        rig.Surface.ObstacleLayers = ~(1 << 5);
        var d = rig.Build();
        Assert.Equal(16, d.WalkableCount);
    }

    [Fact]
    public void AnUpdate_RebuildsTheSameDataInPlace_FromTheSceneAsItStandsNow()
    {
        using var rig = new Rig();
        var crate = rig.Box("Crate", new Vector3(-0.75f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f));
        var d = rig.Build();
        Assert.Equal(1, d.Version);
        // No frame runs between the move and the update, so the builder must read the crate's
        // present place: (0.75 + 1) / 0.5 = 3.5, which is cell 3 on both axes.
        crate.Transform.Position = new Vector3(0.75f, 0.2f, 0.75f);
        rig.Builder.UpdateNavMesh(rig.Surface);
        Assert.Same(d, rig.Surface.Data);
        Assert.Equal(2, d.Version);
        Assert.True(d.IsWalkable(0, 0));
        Assert.False(d.IsWalkable(3, 3));
        crate.SetActive(false);
        rig.Builder.UpdateNavMesh(rig.Surface);
        Assert.Equal(16, d.WalkableCount);
    }

    [Fact]
    public void DataIsAddedToTheSystemOnce_AndNotBeforeItIsBuilt()
    {
        using var rig = new Rig();
        // Adding an unbuilt surface is ignored without an exception; adding a built one twice
        // still lists it once.
        rig.Builder.AddNavMeshData(rig.Surface);
        Assert.Empty(rig.Builder.Data);
        rig.Build();
        rig.Builder.AddNavMeshData(rig.Surface);
        rig.Builder.AddNavMeshData(rig.Surface);
        Assert.Same(rig.Surface.Data, Assert.Single(rig.Builder.Data));
        Assert.Same(rig.Surface, rig.Builder.FindSurface(rig.Surface.GameObject));
        Assert.Null(rig.Builder.FindSurface(new GameObject("Bare")));
    }

    [Fact]
    public void AGridWhoseSurfaceIsGone_LeavesTheSystem_WhenTheNextIsAdded()
    {
        using var rig = new Rig();
        rig.Build();
        rig.Builder.AddNavMeshData(rig.Surface);
        // The next scene's floor, as after the bonus yard is left and entered again.
        var floor = new GameObject("Floor2");
        floor.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        var next = floor.AddComponent(new NavMeshSurface { CellSize = 0.5f });
        GameObject.Destroy(rig.Surface.GameObject);
        // The frame lets the destruction take effect before the next surface is built and added.
        rig.Host.Frame();
        rig.Builder.BuildNavMesh(next);
        rig.Builder.AddNavMeshData(next);
        Assert.Same(next.Data, Assert.Single(rig.Builder.Data));
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    [InlineData(false, -1f)]
    public void ASurfaceWithoutAColliderOrACellSize_IsAContentError_WithAnEmptyGrid(bool dropCollider, float cell)
    {
        using var rig = new Rig();
        // Only the first case builds the rig's surface, with its collider disabled; its cell size
        // goes to the other surface, which is left unbuilt. The other two cases build a surface
        // with a collider and a bad cell size.
        if (dropCollider) rig.Surface.GetComponent<BoxCollider>()!.Enabled = false;
        var go = new GameObject("Other");
        var bare = go.AddComponent(new NavMeshSurface { CellSize = cell });
        if (!dropCollider) go.AddComponent<BoxCollider>();
        rig.Builder.BuildNavMesh(dropCollider ? rig.Surface : bare);
        var d = (dropCollider ? rig.Surface : bare).Data!;
        Assert.Equal(0, d.WalkableCount);
        Assert.Equal(1, rig.Host.World.Log.ContentErrorCount);
    }

    [Fact]
    public void AnUpdateOfTheSameSize_AllocatesNothing()
    {
        using var rig = new Rig();
        rig.Box("Crate", new Vector3(-0.75f, 0.2f, -0.75f), new Vector3(0.3f, 0.4f, 0.3f));
        rig.Build();
        // One update runs before the measuring, so what a first update may set up is not counted.
        rig.Builder.UpdateNavMesh(rig.Surface);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 50; i++) rig.Builder.UpdateNavMesh(rig.Surface);
        }));
    }
}
