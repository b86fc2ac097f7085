using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;

namespace Brickwork.Engine.Scenes;

/// <summary>
/// Copies a component's fields into a copy made earlier (a reserved copy, see
/// <see cref="GameObject.ReserveCopies"/>) with the rules of <see cref="ObjectCopier"/>: references
/// into the copied hierarchy point at the copies, lists, arrays and scene events get the original's
/// items remapped — into the copy's own collections, which were made with it, so that nothing is
/// allocated as long as they have room — and everything else is shared. Fields marked
/// <see cref="OwnPerCopyAttribute"/> keep the copy's value. The copy of each type is compiled once.
/// </summary>
internal static class FieldRefresh
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> ListCopiers = new();
    private static readonly MethodInfo RefillMethod = typeof(FieldRefresh).GetMethod(nameof(Refill), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyValuesMethod = typeof(FieldRefresh).GetMethod(nameof(CopyValues), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Whether copies can be refreshed in place here (the copy of each type is compiled code).</summary>
    public static bool Supported => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported;

    /// <summary>The copier of <paramref name="type"/>: (original, copy, map).</summary>
    public static Action<object, object, Dictionary<object, object>> For(Type type) => Copiers.GetOrAdd(type, static t => Build(t));

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where dynamic code is supported: reservations check Supported first.")]
    private static Action<object, object, Dictionary<object, object>> Build(Type type)
    {
        var dm = new DynamicMethod("Refresh" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(FieldRefresh).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(OwnPerCopyAttribute), inherit: false)) continue;
                // copy.f = original.f, or for a reference Refill(original.f, copy.f, map)
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, k);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, k);
                il.Emit(OpCodes.Ldfld, f);
                if (!f.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, k);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, RefillMethod);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                }
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    }

    /// <summary>What the copy's field holds after the refresh, given the original's value and the copy's own.</summary>
    private static object? Refill(object? theirs, object? mine, Dictionary<object, object> map)
    {
        if (theirs == null) return null;
        if (map.TryGetValue(theirs, out var copy)) return copy;
        if (theirs is string) return theirs;
        bool own = mine != null && !ReferenceEquals(mine, theirs) && mine.GetType() == theirs.GetType();
        switch (theirs)
        {
            case IInstanceCopy when own && mine is IInstanceRefill refill:
                refill.RefillFrom(theirs);
                return mine;
            case Array a when own && ((Array)mine!).Length == a.Length:
            {
                var m = (Array)mine!;
                if (a.GetType().GetElementType()!.IsValueType) Array.Copy(a, m, a.Length);
                else
                {
                    // Arrays of references are arrays of object (covariance), read and written without boxing.
                    var src = (object?[])a;
                    var dst = (object?[])m;
                    for (int i = 0; i < src.Length; i++) dst[i] = ObjectCopier.Remap(src[i], map);
                }
                return m;
            }
            case IList when own && IsList(theirs.GetType()):
                ListCopiers.GetOrAdd(theirs.GetType(), static t => MakeListCopier(t))(theirs, mine!, map);
                return mine;
            default:
                // Anything else is copied as a fresh copy would be (a new collection where it must).
                return ObjectCopier.Remap(theirs, map);
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    // Made once per list type (asking a type for its element type makes an array each time).
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where dynamic code is supported: reservations check Supported first.")]
    private static Action<object, object, Dictionary<object, object>> MakeListCopier(Type listType)
    {
        var item = listType.GetGenericArguments()[0];
        if (!item.IsValueType) return CopyReferences;
        return CopyValuesMethod.MakeGenericMethod(item).CreateDelegate<Action<object, object, Dictionary<object, object>>>();
    }

    private static void CopyReferences(object from, object to, Dictionary<object, object> map)
    {
        var src = (IList)from;
        var dst = (IList)to;
        dst.Clear();
        for (int i = 0; i < src.Count; i++) dst.Add(ObjectCopier.Remap(src[i], map));
    }

    private static void CopyValues<T>(object from, object to, Dictionary<object, object> map)
    {
        var dst = (List<T>)to;
        dst.Clear();
        dst.AddRange((List<T>)from);
    }
}
