using Brickwork.Engine;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;

using Brickwork.Game.Interface;

namespace Brickwork.Game;

/// <summary>Puts the game into a world: reads its content, registers its scenes, opens the start-up scene.</summary>
public static class BrickworkGame
{
    public const string StartupSceneName = "Startup";

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads the level list, every level's description and the texts; a fault is a <see cref="ContentException"/> naming the file.</summary>
    public static GameContent LoadContent(string? folder = null)
    {
        folder ??= DefaultContentFolder;
        var (levels, generated) = LoadList(folder);
        var descriptions = new Dictionary<string, LevelDescription>(StringComparer.Ordinal);
        foreach (var name in levels.NameScene)
        {
            if (descriptions.ContainsKey(name)) continue;
            descriptions[name] = LoadLevel(folder, name, generated);
        }
        return new GameContent(folder, levels, descriptions, TextTables.Load(folder), generated);
    }

    private const string ListFile = "levels.json";

    private static (LevelLoader Levels, GeneratedRun? Generated) LoadList(string folder)
    {
        string path = ContentJson.Inside(folder, ListFile);
        string json = ContentJson.Read(path, "the game needs its level list");
        return (LevelLoader.Parse(json, path), GeneratedRun.Parse(json, path));
    }

    // A generated name is made from the list's seed; any other is read from its file. The list's names
    // are plain (no separators, no dots), so a read stays in the folder unless a link leads out. A file
    // under a generated name would never be read, and a name that only looks generated ("Wall013") is
    // read from a file: either way the fault says why rather than play something else in silence.
    private static LevelDescription LoadLevel(string folder, string name, GeneratedRun? generated)
    {
        string file = Path.Combine("levels", name + ".json");
        string written = Path.Combine(Path.GetFullPath(folder), file);
        if (generated != null && generated.TryNumber(name, out int number))
        {
            if (File.Exists(written))
                throw new ContentException(written, $"is never read: \"{name}\" is a generated wall's name (the list's generator makes every \"{generated.Prefix}\" and a number). List the file under a name of its own to play it.");
            return generated.Make(name, number, ListFile);
        }
        if (generated?.WhyNotGenerated(name) is string why && !File.Exists(written))
            throw new ContentException(written, $"is missing, and \"{name}\" is no generated wall's name: {why}.");
        return LevelDescription.Load(ContentJson.Inside(folder, file), name);
    }

    /// <summary>
    /// Checks the whole content as <see cref="LoadContent"/> reads it, but goes on past a bad file:
    /// one line per bad level file (its first fault) and one per fault of the texts (naming the file and
    /// the key), none when all is well. A bad level list stops the check of the levels, since it names
    /// the files to check.
    /// </summary>
    public static List<string> CheckContent(string? folder, out int levelCount)
    {
        folder ??= DefaultContentFolder;
        var problems = TextTables.Check(folder);
        levelCount = 0;
        LevelLoader levels;
        GeneratedRun? generated;
        try
        {
            (levels, generated) = LoadList(folder);
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
            return problems;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in levels.NameScene)
        {
            if (!seen.Add(name)) continue;
            levelCount++;
            try
            {
                LoadLevel(folder, name, generated);
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
            }
        }
        return problems;
    }

    /// <summary>
    /// Registers the start-up scene, every level scene and the bonus scene, and asks for the start-up
    /// scene. With <paramref name="muteThisRun"/> the sound switch starts off for this run without being stored.
    /// </summary>
    public static void Install(World world, GameContent content, bool muteThisRun = false) => Install(world, content, null, muteThisRun);

    /// <summary>As <see cref="Install(World, GameContent, bool)"/>; <paramref name="stageBuilt"/> sees each level stage as its scene is built.</summary>
    internal static void Install(World world, GameContent content, Action<LevelStage>? stageBuilt, bool muteThisRun = false)
    {
        UiText.Install(world, content.Texts);
        world.RegisterScene(StartupSceneName, _ =>
        {
            Prepare();
            StartupSceneBuilder.Build(content, muteThisRun);
        });
        foreach (var (name, level) in content.Descriptions)
        {
            world.RegisterScene(name, _ =>
            {
                Prepare();
                var stage = LevelSceneBuilder.Build(content.Levels, level);
                stageBuilt?.Invoke(stage);
            });
        }
        // Reached from the menu; no level number leads to it.
        BonusSceneBuilder.Register(world, content.Levels);
        world.LoadScene(StartupSceneName);
    }

    // What every scene starts from: the stored options in the engine's input.
    private static void Prepare() => AccessOptions.Apply();
}
