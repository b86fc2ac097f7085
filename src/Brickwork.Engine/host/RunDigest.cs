using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Host;

/// <summary>
/// What a run's state comes to, for telling whether a replay repeated it: the stored keys, the active
/// scene, the frame count, the game time, and the name and world position of every active object of the scene and
/// of those kept across loads (the stage objects among them), in hierarchy order.
/// </summary>
public static class RunDigest
{
    /// <summary>A cheap fingerprint of the state now, taken after every recorded frame; allocates nothing.</summary>
    public static ulong StateHash(World world)
    {
        ulong h = Fnv.Text(Fnv.Offset, world.ActiveSceneName);
        h = Fnv.Int(h, world.Clock.Frame);
        h = Fnv.Long(h, BitConverter.DoubleToInt64Bits(world.Clock.ScaledTime));
        h = Fnv.Long(h, (long)world.Services.Settings.ContentHash());
        h = Scene(h, world.ActiveScene);
        return Scene(h, world.PersistentScene);
    }

    private static ulong Scene(ulong h, Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++) h = Object(h, scene.GetRoot(i));
        return h;
    }

    private static ulong Object(ulong h, GameObject go)
    {
        if (!go.ActiveInHierarchy) return h;
        h = Fnv.Text(h, go.Name);
        var p = go.Transform.Position;
        h = Fnv.Float(Fnv.Float(Fnv.Float(h, p.X), p.Y), p.Z);
        for (int i = 0; i < go.ChildCount; i++) h = Object(h, go.GetChild(i));
        return h;
    }

    /// <summary>The digest of the state now (SHA-256, hex) and a line saying what went into it.</summary>
    public static string Digest(World world, out string summary)
    {
        var text = new StringBuilder();
        var settings = world.Services.Settings;
        var keys = settings.Keys;
        foreach (var key in keys) text.Append("key ").Append(key).Append('=').Append(settings.GetInt(key).ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("scene ").Append(world.ActiveSceneName).Append('\n');
        text.Append("frame ").Append(world.Clock.Frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("time ").Append(world.Clock.ScaledTime.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        int objects = Describe(text, world.ActiveScene) + Describe(text, world.PersistentScene);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        summary = $"scene \"{world.ActiveSceneName}\", frame {world.Clock.Frame}, {keys.Count} stored keys, {objects} objects";
        return hash;
    }

    private static int Describe(StringBuilder text, Scene scene)
    {
        int n = 0;
        for (int i = 0; i < scene.RootCount; i++) n += Describe(text, scene.GetRoot(i), scene.Name);
        return n;
    }

    private static int Describe(StringBuilder text, GameObject go, string path)
    {
        if (!go.ActiveInHierarchy) return 0;
        path = path + "/" + go.Name;
        var p = go.Transform.Position;
        text.Append(path).Append(' ')
            .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        int n = 1;
        for (int i = 0; i < go.ChildCount; i++) n += Describe(text, go.GetChild(i), path);
        return n;
    }
}
