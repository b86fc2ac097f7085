using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>
/// The field kinds a component's generated copy reaches apart from plain fields: readonly fields, the
/// hidden fields of properties, a base class's private fields, dictionaries, arrays of references —
/// copied by the same rules in a fresh copy and in a reserved one.
/// </summary>
public partial class FieldCopyTests
{
    private abstract partial class Holder : Component
    {
        private GameObject? held;
        private readonly List<GameObject> seen = new();

        public GameObject? Held => held;
        public List<GameObject> Seen => seen;

        public void Hold(GameObject go)
        {
            held = go;
            seen.Add(go);
        }
    }

    private sealed partial class Keeper : Holder
    {
        public readonly int[] Counts = new int[2];
        public Dictionary<string, GameObject> Named { get; } = new(StringComparer.OrdinalIgnoreCase);
        public GameObject?[] Slots { get; init; } = new GameObject?[2];
        public Transform? Pointer { get; private set; }
        public event Action? Done;

        public void Point(Transform t) => Pointer = t;
        public void RaiseDone() => Done?.Invoke();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryKindOfField_IsCopied_WithInnerReferencesRemapped(bool reserved)
    {
        using var host = HeadlessHost.WithoutDisk();
        var outside = new GameObject("outside");
        var src = new GameObject("keeper");
        var inner = new GameObject("inner", src);
        var k = src.AddComponent<Keeper>();
        if (reserved) Assert.Equal(1, GameObject.ReserveCopies(src, 1));
        // Set after the reservation: the copy is the original as it stands at the call.
        k.Hold(inner);
        k.Seen.Add(outside);
        k.Counts[1] = 5;
        k.Named["Blob"] = inner;
        k.Named["far"] = outside;
        k.Slots[0] = inner;
        k.Point(inner.Transform);
        int done = 0;
        k.Done += () => done++;

        var copy = GameObject.Instantiate(src, Vector3.Zero, Quaternion.Identity);
        var c = copy.GetComponent<Keeper>()!;
        var copiedInner = copy.GetChild(0);

        Assert.Same(copiedInner, c.Held);
        Assert.Equal(new[] { copiedInner, outside }, c.Seen);
        Assert.NotSame(k.Seen, c.Seen);
        Assert.Equal(new[] { 0, 5 }, c.Counts);
        Assert.NotSame(k.Counts, c.Counts);
        Assert.NotSame(k.Named, c.Named);
        Assert.Same(copiedInner, c.Named["BLOB"]); // the comparer came along
        Assert.Same(outside, c.Named["far"]);
        Assert.Equal(new[] { copiedInner, null }, c.Slots);
        Assert.NotSame(k.Slots, c.Slots);
        Assert.Same(copiedInner.Transform, c.Pointer);
        c.RaiseDone();
        Assert.Equal(1, done);
        // The copy's collections are its own.
        c.Seen.Clear();
        c.Counts[1] = 0;
        c.Named.Clear();
        Assert.Equal((2, 5, 2), (k.Seen.Count, k.Counts[1], k.Named.Count));
    }
}
