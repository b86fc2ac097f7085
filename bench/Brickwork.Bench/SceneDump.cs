using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Brickwork.Engine;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game;

namespace Brickwork.Bench;

/// <summary>
/// <c>scene-dump FILE [LEVEL…]</c>: each level's scene as built (in the world of a launch, after its
/// first frame) written as text, every object with its components and each one's fields, the meshes by
/// a hash of their data; two dumps diffed tell whether a change to the builders changed what they build.
/// Without levels: the first, the third, the twelfth and the largest.
/// </summary>
internal static class SceneDump
{
    private const int MaxDepth = 4;
    private const int MaxItems = 4000;

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Brickwork.Bench scene-dump FILE [LEVEL...]");
            return 2;
        }
        var content = BrickworkGame.LoadContent();
        var names = args.Length > 2 ? args[2..] : [content.Levels.NameScene[0], content.Levels.NameScene[2], content.Levels.NameScene[11], LevelBench.Largest(content).Name];
        var text = new StringBuilder();
        foreach (var name in names)
        {
            int number = content.Levels.NameScene.IndexOf(name) + 1;
            if (number == 0)
            {
                Console.Error.WriteLine($"scene-dump: the level list names no level \"{name}\"");
                return 2;
            }
            var (world, host, _) = LevelBench.Launch(number);
            using (world.Enter())
            {
                world.LoadScene(name);
                host.Frame(HeadlessHost.DefaultStep);
                text.Append("== scene ").Append(name).Append('\n');
                Dump(text, world.ActiveScene);
                Dump(text, world.PersistentScene);
            }
            world.Services.Dispose();
        }
        File.WriteAllText(args[1], text.ToString());
        Console.WriteLine($"Wrote {args[1]} ({text.Length} characters, {names.Length} scenes)");
        return 0;
    }

    private static void Dump(StringBuilder text, Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++) Dump(text, scene.GetRoot(i), 0);
    }

    private static void Dump(StringBuilder text, GameObject go, int indent)
    {
        var pad = new string(' ', indent * 2);
        text.Append(pad).Append("* ").Append(PathOf(go)).Append(" active=").Append(go.ActiveSelf).Append(" tag=").Append(go.Tag).Append(" layer=").Append(go.Layer).Append('\n');
        var t = go.Transform;
        text.Append(pad).Append("  at ").Append(Format(t.LocalPosition, 0)).Append(' ').Append(Format(t.LocalRotation, 0)).Append(' ').Append(Format(t.LocalScale, 0)).Append('\n');
        foreach (var c in go.Components)
        {
            text.Append(pad).Append("  - ").Append(c.GetType().FullName).Append('\n');
            foreach (var f in FieldsOf(c.GetType()))
                text.Append(pad).Append("      ").Append(f.Name).Append(" = ").Append(Format(f.GetValue(c), 0)).Append('\n');
        }
        for (int i = 0; i < go.ChildCount; i++) Dump(text, go.GetChild(i), indent + 1);
    }

    // Every instance field, the base classes' too (a component's engine state included). In the
    // native bench (published for its memory figures) a field no code reads may be trimmed away and
    // so left out of the dump; the dump is made from the JIT build.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "A dump of what the build kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A dump of what the build kept.")]
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static string PathOf(GameObject go) => go.Parent == null ? go.Name : PathOf(go.Parent) + "/" + go.Name;

    private static string Format(object? value, int depth)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (value)
        {
            case null: return "null";
            case float f: return f.ToString("R", inv);
            case double d: return d.ToString("R", inv);
            case string s: return "\"" + s + "\"";
            case Enum or bool or char: return value.ToString()!;
            case IFormattable when value.GetType().IsPrimitive: return ((IFormattable)value).ToString(null, inv);
            case Vector2 or Vector3 or Vector4 or Quaternion or Matrix4x4 or Color: return string.Create(inv, $"{value}");
            case GameObject g: return "GO " + PathOf(g);
            case Transform t: return "Transform of " + PathOf(t.GameObject);
            case Component c: return c.GetType().Name + " of " + PathOf(c.GameObject);
            case World: return "world";
            case Scene sc: return "scene " + sc.Name;
            case Mesh m: return MeshText(m);
            case AudioClip a: return "clip " + a.Name;
            case Delegate del: return "delegate " + del.Method.DeclaringType?.Name + "." + del.Method.Name;
            case Type ty: return "type " + ty.FullName;
        }
        if (depth >= MaxDepth) return value.GetType().Name + " …";
        if (value is IEnumerable list)
        {
            var sb = new StringBuilder("[");
            int n = 0;
            foreach (var item in list)
            {
                if (n++ > 0) sb.Append(", ");
                if (n > MaxItems) { sb.Append('…'); break; }
                sb.Append(Format(item, depth + 1));
            }
            return sb.Append(']').ToString();
        }
        var type = value.GetType();
        // The game's and the engine's own objects, opened up; anything else by its type. The services (the
        // log, analytics, ads) are the run's, not the scene's: they hold the run's folder and clock.
        var ns = type.Namespace ?? "";
        if (!type.IsValueType && (!ns.StartsWith("Brickwork", StringComparison.Ordinal) || ns.Contains("Services", StringComparison.Ordinal) || type == typeof(Logger))) return type.Name;
        var fields = new StringBuilder(type.Name).Append(" {");
        foreach (var f in FieldsOf(type)) fields.Append(' ').Append(f.Name).Append('=').Append(Format(f.GetValue(value), depth + 1)).Append(';');
        return fields.Append(" }").ToString();
    }

    private static string MeshText(Mesh m)
    {
        var hash = new XxHash128();
        hash.Append(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
        hash.Append(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        hash.Append(MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
        hash.Append(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
        if (m.Colors != null) hash.Append(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
        foreach (var shape in m.BlendShapes) hash.Append(Encoding.UTF8.GetBytes(Format(shape, MaxDepth - 1)));
        return $"mesh {m.Name} {m.VertexCount}v {m.TriangleCount}t {m.BlendShapeCount}s {Convert.ToHexString(hash.GetCurrentHash())}";
    }
}
