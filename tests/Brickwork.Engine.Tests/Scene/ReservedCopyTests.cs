/*
 * Checks GameObject.ReserveCopies against plain copying, using one hierarchy that Fixture builds
 * and Change alters. The usual order is to reserve, alter the original and then call Instantiate,
 * which uses up one reserved copy per call and brings it up to date. Strip's Awake adds the
 * component to a Tally shared by original and copies, so its list shows which have woken. The
 * later tests cover a reserve that runs out, one made stale by a new component or child, one
 * refused because of an animation player, and one that ends with its scene.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>
/// Instantiate taking a copy reserved ahead (GameObject.ReserveCopies) gives what a fresh copy gives:
/// the original as it stands at the call, not as it stood when the copy was reserved; and it allocates nothing.
/// </summary>
public partial class ReservedCopyTests
{
    private sealed partial class Strip : Component
    {
        public int Zone = 7;
        public float Spread;
        public Vector3 From;
        public string Label = "green";
        public List<int> Marks = new(8) { 1, 2 };
        public List<GameObject> Inner = new(8);
        public GameObject[] Ends = new GameObject[2];
        public Transform? Outside;
        public Strip? Self;
        public SkinnedMeshRenderer? Mesh;
        public SceneEvent OnDone = new();
        public Tally Wakes = new();
        public bool Ok;

        protected override void Awake()
        {
            // Looks up the renderer on its own object, so a copy that wakes finds its own and not
            // the original's.
            Mesh = GetComponent<SkinnedMeshRenderer>();
            Wakes.Of.Add(this);
        }
    }

    private sealed class Tally
    {
        /// <summary>
        /// Room for 16, because a copy's Awake adds to this list inside the measured call; a list
        /// that had to grow there would allocate and fail the test.
        /// </summary>
        public readonly List<Strip> Of = new(16);
    }

    private sealed partial class Extra : Component
    {
    }

    private static Mesh Quad()
    {
        var m = MeshBuilder.Plane(1, 1);
        var lift = new Vector3[4];
        // Only vertex 0 moves, by 2 in Y. At weight 100 it stands 2 above its rest position, and
        // at weight 0 exactly on it.
        lift[0] = new Vector3(0, 2, 0);
        m.AddBlendShape("lift", lift);
        return m;
    }

    /// <summary>A strip under a scaled holder: a mesh with a shape, a switched-off box, a child "end" and the component above.</summary>
    private static (GameObject Src, Strip Strip, Transform Outside) Fixture()
    {
        var outside = new GameObject("wall").Transform;
        var holder = new GameObject("holder");
        // The original shows at scale 2 through this holder. A copy is placed at the top of the
        // scene, so it must carry the 2 in its own LocalScale.
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var src = new GameObject("portion", holder);
        var mesh = src.AddComponent<SkinnedMeshRenderer>();
        mesh.Mesh = Quad();
        var box = src.AddComponent<BoxCollider>();
        box.Enabled = false;
        var end = new GameObject("end", src);
        // Added after the renderer, because Strip's Awake runs in this call and looks the renderer
        // up.
        var s = src.AddComponent<Strip>();
        s.Outside = outside;
        s.Self = s;
        s.Inner.Add(end);
        // The second slot stays null until Change fills it, so a copy must also pick up a slot
        // that was empty when it was reserved.
        s.Ends[0] = end;
        return (src, s, outside);
    }

    // What the original turns into between the reservation and the copy: every kind of field changes.
    private static void Change(GameObject src, Strip s, Action onDone)
    {
        s.Zone = 42;
        s.Spread = 0.5f;
        s.From = new Vector3(1, 2, 3);
        s.Label = "red";
        s.Marks.Add(3);
        // A reference to the root itself, not just to a child: in the copy it must become the
        // copy's own root.
        s.Inner.Add(src);
        s.Ends[1] = src;
        s.Ok = true;
        s.OnDone.AddListener(onDone);
        src.Tag = "Cement";
        src.Layer = 5;
        src.Name = "portion 2";
        src.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 30);
        src.GetComponent<BoxCollider>()!.Enabled = true;
        src.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
        src.GetChild(0).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The child is switched off as well as moved, so a reserved copy must take over the active
        // flags below its root too.
        src.GetChild(0).SetActive(false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCopy_IsTheOriginalAsItStandsAtTheCall(bool reserved)
    {
        using var host = HeadlessHost.WithoutDisk();
        var (src, s, outside) = Fixture();
        if (reserved) Assert.Equal(1, GameObject.ReserveCopies(src, 1));
        // Counted after the reservation, so that the rise by one below comes from Instantiate
        // alone.
        int roots = host.World.ActiveScene.RootCount;
        Assert.Single(s.Wakes.Of); // a reserved copy neither shows nor wakes
        int fired = 0;
        Change(src, s, () => fired++);

        var copy = GameObject.Instantiate(src, new Vector3(4, 5, 6), Quaternion.Identity);
        var c = copy.GetComponent<Strip>()!;

        // Zero in both cases: either nothing was reserved, or the single reserved copy has been
        // used.
        Assert.Equal(0, GameObject.ReservedCopies(src));
        Assert.Equal(roots + 1, host.World.ActiveScene.RootCount);
        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(("portion 2", "Cement", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal((42, 0.5f, new Vector3(1, 2, 3), "red", true), (c.Zone, c.Spread, c.From, c.Label, c.Ok));
        Assert.Equal(new[] { 1, 2, 3 }, c.Marks);
        Assert.NotSame(s.Marks, c.Marks);
        var end = copy.GetChild(0);
        Assert.Equal(new[] { end, copy }, c.Inner);
        Assert.Equal(new[] { end, copy }, c.Ends);
        Assert.NotSame(s.Ends, c.Ends);
        Assert.Same(c, c.Self);
        Assert.Same(outside, c.Outside);
        Assert.Same(copy.GetComponent<SkinnedMeshRenderer>(), c.Mesh); // its own Awake ran
        // The original comes first and the copy second, once each: the copy wakes when it is
        // taken.
        Assert.Equal(new[] { s, c }, s.Wakes.Of);
        // The listener was added after the reservation, so one call counted here shows that the
        // event's listeners are also brought up to date.
        c.OnDone.Invoke();
        Assert.Equal(1, fired);
        Assert.NotSame(s.OnDone, c.OnDone);
        Assert.False(end.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.5f, 0), end.Transform.LocalPosition);
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.True(box.Enabled);
        Assert.Equal(new Vector3(3, 1, 1), box.Size);
        // Weights of its own: bending the copy leaves the original alone, and the other way round.
        var mesh = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(30f, mesh.GetBlendShapeWeight(0));
        mesh.SetBlendShapeWeight(0, 100);
        src.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 0);
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        // Measured against the unbent mesh: the copy at weight 100 is lifted by the full 2, while
        // the original at weight 0 is not lifted.
        Assert.Equal(2f, mesh.BlendedPositions[0].Y - mesh.Mesh!.Positions[0].Y, 1e-4f);
        Assert.Equal(0f, src.GetComponent<SkinnedMeshRenderer>()!.BlendedPositions[0].Y - mesh.Mesh.Positions[0].Y, 1e-4f);
        // Its collections are its own.
        c.Marks.Add(9);
        Assert.Equal(3, s.Marks.Count);
    }

    [Fact]
    public void TakingAReservedCopy_AllocatesNothing()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (src, s, _) = Fixture();
        // Reserved after the change: a copy's lists are made with room for what the original held then.
        Change(src, s, () => { });
        // Five are needed: one for the warm-up call and up to four for the measured tries. With
        // none left, Instantiate would make a fresh copy.
        Assert.Equal(5, GameObject.ReserveCopies(src, 5));
        // Both changes come after the reservation and need no extra room in the list, so the
        // copies can take them over without allocating.
        s.Zone = 8;
        s.Marks[0] = 5;
        host.Frame();
        _ = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity); // the first call runs code for the first time
        host.Frame();

        // Each try takes one more reserved copy (see Allocations: the least of a few tries).
        GameObject? copy = null;
        int taken = 0;
        Assert.Equal(0, Allocations.Least(() =>
        {
            copy = GameObject.Instantiate(src, Vector3.One, Quaternion.Identity);
            taken++;
        }));
        Assert.True(copy!.ActiveInHierarchy);
        Assert.Equal((8, 5), (copy.GetComponent<Strip>()!.Zone, copy.GetComponent<Strip>()!.Marks[0]));
        // The original and the warm-up copy make 2, and each measured try wakes one more.
        Assert.Equal(2 + taken, s.Wakes.Of.Count);
        // Four were left after the warm-up; each try must have taken a reserved copy, not made a
        // new one.
        Assert.Equal(4 - taken, GameObject.ReservedCopies(src));
    }

    [Fact]
    public void OnceTheReservedOnesAreUsed_CopiesAreMadeAfresh()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (src, s, _) = Fixture();
        GameObject.ReserveCopies(src, 1);
        var first = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity);
        s.Zone = 9;
        var second = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        // The first copy has Zone 7, as the original stood at that call. The second finds the
        // reserve empty and is built with the 9 set in between.
        Assert.Equal((7, 9), (first.GetComponent<Strip>()!.Zone, second.GetComponent<Strip>()!.Zone));
        Assert.NotSame(first.GetComponent<Strip>()!.Marks, second.GetComponent<Strip>()!.Marks);
    }

    [Fact]
    public void AnOriginalThatGainedAComponent_IsCopiedAfresh_WithIt()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (src, _, _) = Fixture();
        // Both are reserved with the old make-up, one child and no Extra. The component and child
        // added next leave them unfit for use.
        GameObject.ReserveCopies(src, 2);
        src.AddComponent<Extra>();
        new GameObject("late", src);

        var copy = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity);

        Assert.NotNull(copy.GetComponent<Extra>());
        // "end" from the fixture and "late", added after the reservation.
        Assert.Equal(2, copy.ChildCount);
        Assert.Equal(0, GameObject.ReservedCopies(src)); // the stale ones are gone
    }

    [Fact]
    public void AHierarchyWithAnAnimationPlayer_ReservesNothing_AndCopiesAsUsual()
    {
        using var host = HeadlessHost.WithoutDisk();
        var (src, _, _) = Fixture();
        new GameObject("anim", src).AddComponent<AnimationPlayer>();
        // A player on a child is enough to refuse the whole hierarchy. The result is the number of
        // copies reserved, so a caller can tell from the 0 that later copies will be made afresh.
        Assert.Equal(0, GameObject.ReserveCopies(src, 2));
        Assert.NotNull(GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity).GetComponent<Strip>());
    }

    [Fact]
    public void ReservedCopies_EndWithTheirScene()
    {
        using var host = HeadlessHost.WithoutDisk();
        GameObject? src = null;
        host.World.RegisterScene("level", _ =>
        {
            // The builder runs at each load, so src then points to the newest original; inLevel
            // below keeps hold of the first.
            src = Fixture().Src;
            GameObject.ReserveCopies(src, 2);
        });
        host.World.LoadScene("level");
        host.Frame();
        var inLevel = src!;
        Assert.Equal(2, GameObject.ReservedCopies(inLevel));
        Assert.Equal(2, host.World.ActiveScene.RootCount); // wall, holder: the reserved copies are not in the scene
        Assert.Same(inLevel.GetChild(0), host.World.Find("end")); // the only "end" found is the original's

        host.World.LoadScene("level");
        host.Frame();
        // The second load ended the first scene and its reserve with it, while the new original
        // has two reserved copies of its own.
        Assert.Equal(0, GameObject.ReservedCopies(inLevel));
        Assert.Equal(2, GameObject.ReservedCopies(src!));
    }
}
