using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Brickwork.Engine.Scenes;

/// <summary>
/// Copies a hierarchy for <see cref="GameObject.Instantiate"/>. Each component is copied field by
/// field: references to objects, transforms and components inside the copied hierarchy are pointed at
/// their copies, lists, arrays and scene events become new collections (their items remapped the same
/// way), and everything else (meshes, materials, clips, outside objects) is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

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
        foreach (var (from, to) in pairs) RemapFields(from, to, map);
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
            var copy = (Component)CloneMethod.Invoke(c, null)!;
            copy.owner = dst;
            copy.awoken = false;
            copy.live = false;
            copy.started = false;
            copy.queuedForStart = false;
            copy.updateIndex = -1;
            copy.loggedInactiveRoutine = false;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < src.ChildCount; i++) CopyComponents(src.GetChild(i), map, pairs);
    }

    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (value == null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(to, mapped);
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var copy)) return copy;
        switch (value)
        {
            case string:
                return value;
            case IInstanceCopy c:
                return c.CopyForInstance();
            case Array a:
            {
                var t = a.GetType().GetElementType()!;
                var na = Array.CreateInstance(t, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(t.IsValueType ? a.GetValue(i) : Remap(a.GetValue(i), map), i);
                return na;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) nl.Add(Remap(item, map));
                return nl;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var nd = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry kv in dict) nd[Remap(kv.Key, map)!] = Remap(kv.Value, map);
                return nd;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Value types were copied whole by the clone; only references need a look.
                if (!f.FieldType.IsValueType) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
