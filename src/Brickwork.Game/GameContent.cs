using Brickwork.Game.Content.Levels;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;

namespace Brickwork.Game;

/// <summary>The game's content, read and checked once at start-up.</summary>
public sealed class GameContent
{
    internal GameContent(string folder, LevelLoader levels, IReadOnlyDictionary<string, LevelDescription> descriptions, TextTables texts, GeneratedRun? generated = null)
    {
        Texts = texts;
        Generated = generated;
        Folder = folder;
        Levels = levels;
        Descriptions = descriptions;
    }

    public string Folder { get; }
    public LevelLoader Levels { get; }
    /// <summary>
    /// Keyed by scene name, case-sensitively; a name repeated in the level list has one entry.
    /// </summary>
    public IReadOnlyDictionary<string, LevelDescription> Descriptions { get; }

    /// <summary>The interface's texts in every language.</summary>
    public TextTables Texts { get; }

    /// <summary>The list's generated walls, or null when every level is read from its file.</summary>
    public GeneratedRun? Generated { get; }

    /// <summary>True when the level <paramref name="name"/> is made by the generator rather than read from a file.</summary>
    public bool IsGenerated(string name) => Generated != null && Generated.TryNumber(name, out _);
}
