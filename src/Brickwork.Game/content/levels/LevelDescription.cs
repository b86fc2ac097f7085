using System.ComponentModel;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// What one level scene is made of, read from <c>content/levels/&lt;Name&gt;.json</c>: its wall, its
/// colours and the values its stage components are given. Everything but the wall has a default, so a
/// level file may give only its wall. Checked at load (<see cref="Parse"/>); a fault is one
/// <see cref="ContentException"/> naming the file and the JSON path of the field.
/// </summary>
public sealed record LevelDescription
{
    /// <summary>The level scene's name (the file's name); not part of the file.</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    /// <summary>Lets editors find <c>content/level.schema.json</c>; not read by the game.</summary>
    [JsonPropertyName("$schema")]
    [Description("Where editors find the level schema (\"../level.schema.json\"); not read by the game.")]
    public string? Schema { get; set; }

    [Description("Seconds from the last blow to the win panel.")]
    [ContentRange(0, 30)]
    public float TimeWaitWin { get; set; } = 2.5f;

    [Description("Seconds from a loss to the lost panel.")]
    [ContentRange(0, 30)]
    public float TimeWaitLose { get; set; } = 1.5f;

    [Description("The yard's ground.")]
    [ContentColour]
    public string Ground { get; set; } = "#9BBF6A";

    [Description("The sky at the top of the screen.")]
    [ContentColour]
    public string SkyTop { get; set; } = "#8CC4F0";

    [Description("The sky at the horizon.")]
    [ContentColour]
    public string SkyBottom { get; set; } = "#F4E9D8";

    [Description("The yard's sun.")]
    public SunSettings Sun { get; set; } = new();

    [Description("The colours of the wall.")]
    public PaletteDescription Palette { get; set; } = new();

    /// <summary>The wall the level builds; the one field a level file must give (in code it starts as one brick).</summary>
    [JsonIgnore]
    public WallDescription Wall { get; set; } = new();

    // The wall as the file gave it: null when the file has none, which the check refuses after the
    // other fields (so a file's first fault is reported first).
    [JsonPropertyName("wall")]
    [JsonInclude]
    [Description("The wall the level builds; the one field a level file must give.")]
    internal WallDescription? WallInFile
    {
        get => wallInFile;
        set
        {
            wallInFile = value;
            if (value != null) Wall = value;
        }
    }

    private WallDescription? wallInFile;

    [Description("Pouring water and cement.")]
    public PouringSettings Pouring { get; set; } = new();

    [Description("Stirring the mortar.")]
    public MixingSettings Mixing { get; set; } = new();

    [Description("Scooping mortar onto the trowel.")]
    public LoadingSettings Loading { get; set; } = new();

    [Description("Spreading the mortar strips.")]
    public SpreadingSettings Spreading { get; set; } = new();

    [Description("The glides of bricks and trowel.")]
    public LayingSettings Laying { get; set; } = new();

    [Description("The stage camera's moves.")]
    public CameraSettings Camera { get; set; } = new();

    /// <summary>The description as a level file writes it (a generated level written out for an editor).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, LevelDescriptionJson.Default.LevelDescription);

    public static LevelDescription Load(string path, string name)
        => Parse(ContentJson.Read(path, $"level scene \"{name}\" needs its description"), path, name);

    /// <summary>Reads and checks a level description; <paramref name="source"/> names the file in errors.</summary>
    public static LevelDescription Parse(string json, string source, string name)
    {
        var d = LevelDescriptionCheck.Read(json, source);
        LevelDescriptionCheck.Validate(d, source);
        return d with { Name = name };
    }
}
