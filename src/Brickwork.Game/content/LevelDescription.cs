using System.Text.Json.Serialization;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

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
    public string? Schema { get; set; }

    /// <summary>Seconds from the last blow to the win panel.</summary>
    public float TimeWaitWin { get; set; } = 2.5f;

    /// <summary>Seconds from a loss to the lost panel.</summary>
    public float TimeWaitLose { get; set; } = 1.5f;

    /// <summary>Ground and sky colours of the yard.</summary>
    public string Ground { get; set; } = "#9BBF6A";
    public string SkyTop { get; set; } = "#8CC4F0";
    public string SkyBottom { get; set; } = "#F4E9D8";

    /// <summary>The wall the level builds; the one field a level file must give (in code it starts as one brick).</summary>
    [JsonIgnore]
    public WallDescription Wall { get; set; } = new();

    // The wall as the file gave it: null when the file has none, which the check refuses after the
    // other fields (so a file's first fault is reported first).
    [JsonPropertyName("wall")]
    [JsonInclude]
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

    /// <summary>Pouring water and cement.</summary>
    public PouringSettings Pouring { get; set; } = new();

    /// <summary>Stirring the mortar.</summary>
    public MixingSettings Mixing { get; set; } = new();

    /// <summary>Scooping mortar onto the trowel.</summary>
    public LoadingSettings Loading { get; set; } = new();

    /// <summary>Spreading the mortar strips.</summary>
    public SpreadingSettings Spreading { get; set; } = new();

    /// <summary>The glides of bricks and trowel.</summary>
    public LayingSettings Laying { get; set; } = new();

    /// <summary>The stage camera's moves.</summary>
    public CameraSettings Camera { get; set; } = new();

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
