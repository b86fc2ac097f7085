using System.Reflection;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Layers;

/// <summary>
/// The core areas' public and internal signatures name nothing of the other engine areas, which are built on them. The build's
/// BW0001 check reads the source (bodies included); this one reads the compiled types, so a dependency
/// that slips in through a generic argument or a base type is caught too.
/// </summary>
public class EngineLayerTests
{
    private static readonly string[] Core = ["Brickwork.Engine.Scenes", "Brickwork.Engine.Timing"];

    // Every other area of the engine; the root (World) ties the areas together and is none of them.
    private static bool OtherArea(string? ns) => ns != null && ns.StartsWith("Brickwork.Engine.", StringComparison.Ordinal) && !Core.Contains(ns);

    private static IEnumerable<Type> Named(Type t)
    {
        if (t.HasElementType) { foreach (var e in Named(t.GetElementType()!)) yield return e; yield break; }
        yield return t;
        if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) foreach (var e in Named(a)) yield return e;
    }

    private static IEnumerable<(string Where, Type Type)> SignatureTypes(Type t)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (t.BaseType != null) yield return ("base", t.BaseType);
        foreach (var i in t.GetInterfaces()) yield return ("interface", i);
        foreach (var f in t.GetFields(all)) yield return (f.Name, f.FieldType);
        foreach (var p in t.GetProperties(all)) yield return (p.Name, p.PropertyType);
        foreach (var m in t.GetMethods(all))
        {
            yield return (m.Name, m.ReturnType);
            foreach (var p in m.GetParameters()) yield return (m.Name, p.ParameterType);
        }
        foreach (var c in t.GetConstructors(all)) foreach (var p in c.GetParameters()) yield return (".ctor", p.ParameterType);
    }

    [Fact]
    public void SceneAndTime_NameNoTypeOfAnotherEngineArea()
    {
        var breaches = new List<string>();
        var core = typeof(GameObject).Assembly.GetTypes().Where(t => Core.Any(ns => t.Namespace == ns)).ToList();
        Assert.NotEmpty(core);
        foreach (var t in core)
        {
            foreach (var (where, used) in SignatureTypes(t))
            {
                foreach (var n in Named(used))
                {
                    if (OtherArea(n.Namespace)) breaches.Add($"{t.FullName}.{where} uses {n.FullName}");
                }
            }
        }
        Assert.Empty(breaches);
    }
}
