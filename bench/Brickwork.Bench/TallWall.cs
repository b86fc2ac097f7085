using System.Text.Json.Nodes;
using Brickwork.Game;

namespace Brickwork.Bench;

/// <summary>
/// A copy of the shipped content in which the largest level's wall has as many courses as asked
/// (three bricks, then two, in turn, as the shipped seven-course wall has), so that the render
/// benchmark can draw walls the game does not ship at the same moment of the same level.
/// </summary>
internal static class TallWall
{
    /// <summary>The shipped level whose wall is replaced.</summary>
    public const string Level = "Level12";

    /// <summary>The folder of the content with <paramref name="courses"/> courses in <see cref="Level"/> (written once a process).</summary>
    public static string Content(int courses)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"brickwork-bench-content-{courses}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Copy(BrickworkGame.DefaultContentFolder, folder);
        var file = Path.Combine(folder, "levels", Level + ".json");
        var level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var wall = level["wall"]!.AsObject();
        var list = new JsonArray();
        for (int i = 0; i < courses; i++) list.Add((JsonNode)new JsonObject { ["bricks"] = i % 2 == 0 ? 3 : 2 });
        wall["courses"] = list;
        File.WriteAllText(file, level.ToJsonString());
        return folder;
    }

    /// <summary>The number (1-based) of <see cref="Level"/> in the content at <paramref name="folder"/>.</summary>
    public static int Number(string folder)
    {
        var names = BrickworkGame.LoadContent(folder).Levels.NameScene;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == Level) return i + 1;
        throw new InvalidOperationException($"The content has no {Level}.");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
