/*
 * Copies a small hierarchy with GameObject.Instantiate and checks what the copy shares with its
 * source and what it gets anew. Portion holds a field for each case, and its Awake adds the
 * component to a Tally that source and copy share, so that one list shows who woke, how often and
 * in what order.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Scene;

public partial class InstantiateTests
{
    private sealed partial class Portion : Component
    {
        public int Zone = 7;
        public string Label = "green";
        public List<int> Marks = new() { 1, 2 };
        public GameObject? Inner;       // inside the copied hierarchy
        public Transform? Outside;      // outside it
        public Portion? Self;
        public List<GameObject> Children = new();
        public SceneEvent OnDone = new();
        public Tally Wakes = new();  // a plain outside object: shared by the copies

        protected override void Awake() => Wakes.Of.Add(this);
    }

    private sealed class Tally
    {
        public readonly List<Portion> Of = new();
    }

    [Fact]
    public void Copy_HasTheFieldValues_NewCollections_AndInnerReferencesRemapped()
    {
        using var host = HeadlessHost.WithoutDisk();
        var outside = new GameObject("wall").Transform;
        var src = new GameObject("portion");
        var inner = new GameObject("blob", src);
        var p = src.AddComponent<Portion>();
        p.Zone = 42;
        p.Inner = inner;
        p.Outside = outside;
        p.Self = p;
        p.Children.Add(inner);
        // Counts calls through the source's listener: the copy's event is a new object but must
        // still carry that listener, so invoking it once gives 1.
        int fired = 0;
        p.OnDone.AddListener(() => fired++);
        var parent = new GameObject("holder");
        src.Transform.SetParent(parent.Transform);
        // Scaled after the source was attached, so the source keeps a local scale of 1 and shows
        // at 2. The copy has no parent to scale it and must hold the 2 itself.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var copy = GameObject.Instantiate(src, new Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
        var cp = copy.GetComponent<Portion>()!;

        Assert.NotSame(p, cp);
        Assert.Null(copy.Parent); // at the top of the scene
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(42, cp.Zone);
        Assert.Equal("green", cp.Label);
        Assert.NotSame(p.Marks, cp.Marks);
        Assert.Equal(p.Marks, cp.Marks);
        Assert.Same(copy.GetChild(0), cp.Inner);
        Assert.Same(copy.GetChild(0), cp.Children[0]);
        Assert.Same(cp, cp.Self);
        Assert.Same(outside, cp.Outside);
        Assert.NotSame(p.OnDone, cp.OnDone);
        cp.OnDone.Invoke();
        Assert.Equal(1, fired);
        Assert.Same(p.Wakes, cp.Wakes);
        Assert.Equal(new[] { p, cp }, p.Wakes.Of); // the copy woke on its own, once
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        cp.Marks.Add(3);
        Assert.Equal(2, p.Marks.Count);
    }

    [Fact]
    public void CopyOfAnInactiveObject_StaysAsleep()
    {
        using var host = HeadlessHost.WithoutDisk();
        var src = new GameObject("src");
        var p = src.AddComponent<Portion>();
        // The source has already woken in AddComponent, so the tally holds it from here on; the
        // checks below therefore look for the copy alone.
        src.SetActive(false);
        var copy = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        var cp = copy.GetComponent<Portion>()!;
        Assert.DoesNotContain(cp, p.Wakes.Of);
        copy.SetActive(true);
        // Exactly one entry may match: the first activation wakes the copy, and only once.
        Assert.Single(p.Wakes.Of, x => x == cp);
    }
}
