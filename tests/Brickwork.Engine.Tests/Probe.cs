/*
 * Records the order of component callbacks for tests. A probe appends its id and the callback's
 * name to a journal, and AddProbe hands several probes one list, so calls across objects read as a
 * single sequence. Where a hook exists, the entry is written first, so whatever the hook triggers
 * lands after it.
 */
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
internal partial class Probe : Component
{
    public List<string> Journal = new();
    public string Id = "p";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnEnabled;
    public Action<Probe>? OnUpdated;

    protected override void Awake() { Journal.Add(Id + ".Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() { Journal.Add(Id + ".OnEnable"); OnEnabled?.Invoke(this); }
    protected override void Start() { Journal.Add(Id + ".Start"); }
    protected override void Update() { Journal.Add(Id + ".Update"); OnUpdated?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add(Id + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(Id + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
}

internal static class Fixture
{
    public static Probe AddProbe(this GameObject go, string id, List<string> journal)
    {
        // Filled in before AddComponent, so callbacks raised while adding already reach the shared
        // list.
        var p = new Probe { Id = id, Journal = journal };
        go.AddComponent(p);
        return p;
    }
}
