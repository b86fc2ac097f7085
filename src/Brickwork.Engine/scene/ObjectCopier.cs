using System.Numerics;

namespace Brickwork.Engine.Scenes;

/// <summary>
/// Copies a hierarchy for <see cref="GameObject.Instantiate"/>. Each component is cloned, then its
/// generated field copy applies the rules of <see cref="InstanceCopy"/>: references inside the copied
/// hierarchy point at the copies, collections become the copy's own, everything else is shared.
/// </summary>
internal static class ObjectCopier
{
    public static GameObject Copy(GameObject original, Vector3 position, Quaternion rotation)
    {
        var world = original.World;
        var reserved = world.CopyReserve.Take(original);
        if (reserved != null)
        {
            reserved.Refresh(original);
            return Wake(reserved.Attach(), original, position, rotation);
        }
        var (root, _, pairs) = Build(world, original);
        foreach (var (_, to) in pairs) to.EngineAfterCopy();
        // Attach and wake as one pass, like an object appearing in the scene.
        foreach (var (_, to) in pairs) to.owner.components.Add(to);
        return Wake(root, original, position, rotation);
    }

    /// <summary>A copy of the hierarchy in the scene being made, not yet attached or awake: its root, the original → copy map, and each component with its copy.</summary>
    internal static (GameObject Root, Dictionary<object, object> Map, List<(Component From, Component To)> Pairs) Build(World world, GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyShell(world, original, null, map);
        // The shells exist; now the components, so that cross references resolve.
        var pairs = new List<(Component from, Component to)>();
        CopyComponents(original, map, pairs);
        var copy = new InstanceCopy(map, refreshing: false);
        foreach (var (from, to) in pairs) to.EngineCopyFields(from, copy);
        return (root, map, pairs);
    }

    private static GameObject Wake(GameObject root, GameObject original, Vector3 position, Quaternion rotation)
    {
        root.Transform.LocalScale = original.Transform.LossyScale;
        root.Transform.SetPositionAndRotation(position, rotation);
        root.World.RefreshActivation(root);
        return root;
    }

    private static GameObject CopyShell(World world, GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(world, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveSilently(src.ActiveSelf);
        if (parent != null)
        {
            go.Transform.LocalPosition = src.Transform.LocalPosition;
            go.Transform.LocalRotation = src.Transform.LocalRotation;
            go.Transform.LocalScale = src.Transform.LocalScale;
        }
        map[src] = go;
        map[src.Transform] = go.Transform;
        for (int i = 0; i < src.ChildCount; i++) CopyShell(world, src.GetChild(i), go, map);
        return go;
    }

    private static void CopyComponents(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = (GameObject)map[src];
        foreach (var c in src.components)
        {
            var copy = c.EngineClone();
            copy.owner = dst;
            copy.awoken = false;
            copy.live = false;
            copy.started = false;
            copy.queuedForStart = false;
            copy.updateIndex = -1;
            copy.lateUpdateIndex = -1;
            copy.loggedInactiveRoutine = false;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < src.ChildCount; i++) CopyComponents(src.GetChild(i), map, pairs);
    }
}
