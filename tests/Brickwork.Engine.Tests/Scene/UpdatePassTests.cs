using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Scene;

/// <summary>
/// The update passes call only the components whose class has the callback — its own or a base
/// class's —, in the order they were enabled, whatever components without one sit between them.
/// </summary>
public partial class UpdatePassTests
{
    private abstract partial class Base : Component
    {
        public List<string> Journal = null!;
        public string Id = "";

        protected override void Update() => Journal.Add(Id + ".Update");
    }

    private sealed partial class Inherits : Base
    {
    }

    private sealed partial class LateOnly : Component
    {
        public List<string> Journal = null!;

        protected override void LateUpdate() => Journal.Add("late.LateUpdate");
    }

    private sealed partial class Both : Base
    {
        protected override void LateUpdate() => Journal.Add(Id + ".LateUpdate");
    }

    private sealed partial class Neither : Component
    {
    }

    [Fact]
    public void OnlyClassesWithTheCallbackAreCalled_InEnableOrder_AndLeaveWhenDisabled()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var go = new GameObject("holder");
        go.AddComponent<Neither>();
        var a = go.AddComponent(new Inherits { Journal = journal, Id = "a" });
        go.AddComponent<Neither>();
        go.AddComponent(new LateOnly { Journal = journal });
        var b = go.AddComponent(new Both { Journal = journal, Id = "b" });
        host.Frame();
        Assert.Equal(new[] { "a.Update", "b.Update", "late.LateUpdate", "b.LateUpdate" }, journal);

        journal.Clear();
        a.Enabled = false;
        host.Frame();
        Assert.Equal(new[] { "b.Update", "late.LateUpdate", "b.LateUpdate" }, journal);

        journal.Clear();
        a.Enabled = true; // back at the end of the pass
        b.GameObject.SetActive(false);
        host.Frame();
        Assert.Empty(journal);
        b.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "a.Update", "b.Update", "late.LateUpdate", "b.LateUpdate" }, journal.GetRange(0, 4));
    }
}
