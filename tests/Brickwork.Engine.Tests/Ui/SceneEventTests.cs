/*
 * Exercises how SceneEvent calls its listeners: in the order they were added, past one that
 * throws, and while listeners add or remove others during the call. Each test has its listeners
 * write names into a list, then compares that list with the expected order.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

public class SceneEventTests
{
    [Fact]
    public void Handlers_RunInOrder_AndOneThatThrowsIsLoggedWithoutStoppingTheRest()
    {
        // The event is never handed this host, yet the exception it catches must show up in this
        // host's world log, so the host has to exist before Invoke.
        using var host = HeadlessHost.WithoutDisk();
        var order = new List<string>();
        var e = new SceneEvent();
        e.AddListener(() => order.Add("a"));
        e.AddListener(() => throw new InvalidOperationException("bad binding"));
        e.AddListener(() => order.Add("c"));
        e.Invoke();
        Assert.Equal(new[] { "a", "c" }, order);
        Assert.Contains(host.World.Log.Recent, l => l.StartsWith("Exception in scene event handler: InvalidOperationException: bad binding", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlerThatRemovesItselfOrAddsAnother_SkipsAndDoublesNothing()
    {
        var order = new List<string>();
        var e = new SceneEvent();
        Action? once = null;
        once = () =>
        {
            order.Add("once");
            e.RemoveListener(once!);
            e.AddListener(() => order.Add("added"));
        };
        Action later = () => order.Add("later");
        e.AddListener(once);
        e.AddListener(() => order.Add("b"));
        e.AddListener(() => e.RemoveListener(later));
        e.AddListener(later); // removed before its turn: does not run
        e.Invoke();
        Assert.Equal(new[] { "once", "b" }, order);
        // Five listeners were added in all, counting the one added during the call; once and later
        // were removed, which leaves three.
        Assert.Equal(3, e.Count); // b, the remover, added

        order.Clear();
        e.Invoke();
        Assert.Equal(new[] { "b", "added" }, order);
    }
}
