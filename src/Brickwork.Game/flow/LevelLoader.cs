using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickwork.Engine;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Flow;

/// <summary>
/// The level list: the ordered level scene names, the rule from the stored level number to a scene,
/// and the loads. A data asset shared by the start-up scene and every level scene, not a scene object.
/// </summary>
public sealed partial class LevelLoader
{
    /// <summary>The level scene names in playing order; at least one.</summary>
    public List<string> NameScene = new();

    /// <summary>Opens the level scene of the stored level number (the first level on a first launch).</summary>
    public void StartGame()
    {
        int n = Platform.Prefs.GetInt(PrefKeys.NumLevel, 0);
        if (n == 0)
        {
            Platform.Prefs.SetInt(PrefKeys.NumLevel, 1);
            n = 1;
        }
        int i = SceneIndex(n - 1);
        LoadScene(i);
        Log.Info(i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Raises the stored level number by one and opens its scene. At the largest number the store
    /// holds the number stays there (its scene played again) rather than turning negative.
    /// </summary>
    public void LoadNextLevel()
    {
        int n = Platform.Prefs.GetInt(PrefKeys.NumLevel, 0);
        Log.Info(n.ToString(CultureInfo.InvariantCulture));
        if (n == int.MaxValue)
        {
            LoadScene(SceneIndex(n - 1));
            return;
        }
        Platform.Prefs.SetInt(PrefKeys.NumLevel, n + 1);
        LoadScene(SceneIndex(n));
    }

    /// <summary>Loads <c>NameScene[n]</c>, replacing the loaded scene from the next frame on.</summary>
    public void LoadScene(int n)
    {
        if (NameScene.Count == 0)
        {
            Log.Content("The level list holds no scene name.");
            return;
        }
        if ((uint)n >= (uint)NameScene.Count)
        {
            Log.Content($"There is no level scene at index {n} (the list holds {NameScene.Count}).");
            return;
        }
        World.Current?.LoadScene(NameScene[n]);
    }

    // Level L plays scene (L − 1) mod N. A stored number below 1 (a negative one written by hand)
    // still maps into the list instead of indexing outside it.
    private int SceneIndex(int zeroBased)
    {
        int count = NameScene.Count;
        if (count == 0) return 0;
        int i = zeroBased % count;
        return i < 0 ? i + count : i;
    }

    // ---- loading the asset -----------------------------------------------------------------

    // \z, not $: "$" also matches before a last line break, and "Level1\n" names no level file.
    [GeneratedRegex("^[A-Za-z0-9_-]+\\z")]
    private static partial Regex SceneNamePattern();

    /// <summary>True when <paramref name="name"/> may name a scene.</summary>
    public static bool IsValidSceneName(string? name) => name != null && SceneNamePattern().IsMatch(name);

    /// <summary>Reads the asset from JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static LevelLoader Parse(string json, string source)
    {
        using (var doc = ContentJson.Parse(json, source))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(source, "must hold one JSON object with a \"NameScene\" list.");
            if (!doc.RootElement.TryGetProperty("NameScene", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException(source, "needs \"NameScene\": a list of level scene names.");
            var loader = new LevelLoader();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var name = ContentJson.TextOf(item);
                if (!IsValidSceneName(name))
                    throw new ContentException(source, $"NameScene[{index}] is {item.GetRawText()}: a scene name uses only letters, digits, '_' and '-'.");
                // The game's other scenes are no levels: listed, they would be built as one and fail at play.
                if (string.Equals(name, BrickworkGame.StartupSceneName, StringComparison.OrdinalIgnoreCase) || string.Equals(name, Content.Builders.BonusSceneBuilder.SceneName, StringComparison.OrdinalIgnoreCase))
                    throw new ContentException(source, $"NameScene[{index}] is \"{name}\": that is the name of the game's own {(name!.Equals(BrickworkGame.StartupSceneName, StringComparison.OrdinalIgnoreCase) ? "start-up" : "bonus")} scene, not a level's.");
                loader.NameScene.Add(name!);
                index++;
            }
            if (loader.NameScene.Count == 0) throw new ContentException(source, "\"NameScene\" must hold at least one scene name.");
            return loader;
        }
    }

    /// <summary>Reads the asset from a file.</summary>
    public static LevelLoader Load(string path) => Parse(ContentJson.Read(path, "the game needs its level list"), path);
}
