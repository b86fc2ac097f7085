/*
 * Tests the in-place insertion sort in its two forms: ByKey, which moves items along with their
 * keys and may stop at a budget, and By, which takes a comparer. Letters and lengths that tie make
 * a lost order visible.
 */
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

public class InsertionSortTests
{
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f, 1f }, false, new[] { "b", "d", "c", "a" })]
    [InlineData(new[] { 3f, 1f, 2f, 1f }, true, new[] { "a", "c", "b", "d" })] // ties keep their order both ways
    [InlineData(new float[0], false, new string[0])]
    public void ByKey_SortsTheKeys_MovesTheItems_AndIsStable(float[] keys, bool descending, string[] expected)
    {
        // The slice keeps items as long as keys, down to none at all, because ByKey refuses spans
        // of different lengths.
        var items = new[] { "a", "b", "c", "d" }[..keys.Length];
        Assert.True(InsertionSort.ByKey(keys.AsSpan(), items.AsSpan(), descending));
        Assert.Equal(expected, items);
        for (int i = 1; i < keys.Length; i++) Assert.True(descending ? keys[i - 1] >= keys[i] : keys[i - 1] <= keys[i]);
    }

    [Fact]
    public void ByKey_GivesUpPastItsBudget_LeavingTheSamePairs()
    {
        var keys = new[] { 5, 4, 3, 2, 1 };
        var items = new[] { 50, 40, 30, 20, 10 };
        Assert.False(InsertionSort.ByKey(keys.AsSpan(), items.AsSpan(), budget: 3));
        // A sort that gives up may leave the keys partly moved, but each key must still sit beside
        // its own item, here ten times its value.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(keys[i] * 10, items[i]);
        // OrderBy sorts a view and leaves the array alone; it shows that no key was lost or
        // doubled.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, keys.OrderBy(k => k));
        Assert.True(InsertionSort.ByKey(keys.AsSpan(), items.AsSpan(), budget: 100));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, keys);
        Assert.Throws<ArgumentException>(() => InsertionSort.ByKey(new int[2].AsSpan(), new int[3].AsSpan()));
    }

    private readonly struct ByLength : IComparer<string>
    {
        public int Compare(string? a, string? b) => a!.Length.CompareTo(b!.Length);
    }

    [Fact]
    public void By_UsesTheComparer_AndIsStable()
    {
        var items = new[] { "ccc", "a", "bb", "b", "aa" };
        InsertionSort.By(items.AsSpan(), default(ByLength));
        // The lengths are 3, 1, 2, 1, 2, so "a" stays ahead of "b" and "bb" ahead of "aa".
        Assert.Equal(new[] { "a", "b", "bb", "aa", "ccc" }, items);
    }
}
