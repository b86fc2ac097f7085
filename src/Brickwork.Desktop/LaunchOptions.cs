using Brickwork.Game.Content.Texts;

namespace Brickwork.Desktop;

/// <summary>What the command line asked for, after parsing and checking.</summary>
internal sealed class LaunchOptions
{
    public string? DataDir;
    public int? WindowWidth;
    public int? WindowHeight;
    public bool Fullscreen;
    public bool Mute;
    public bool NoAudio;
    public ulong? Seed;
    public bool Headless;
    public float? Dt;
    public int? MaxFrames;
    public string? Screenshot;
    public int? ScreenshotFrame;
    public string? ConfigFile;
    public List<KeyValuePair<string, string>> Settings = new();
    public int? Level;
    public Language? Language;
    public bool ResetProgress;

    // The stored options the command line sets before start-up (null: left as stored).
    public bool? HoldToggle;
    public int? InterfaceScale;
    public bool? ReducedMotion;
    public bool? ColourBlind;

    /// <summary>Whether any option that stores a setting before start-up was given.</summary>
    public bool StoresSettings => Level != null || Language != null || ResetProgress || HoldToggle != null || InterfaceScale != null || ReducedMotion != null || ColourBlind != null;
    public bool RenderCheck;
    public string? Record;
    public string? Replay;
    public bool Autoplay;
    public int? Levels;
    public bool CheckContent;
    public Backend.RenderQuality.Choice Quality;

    /// <summary>Where the content is read from: the folder beside the program unless a test gives its own (no option sets it).</summary>
    public string? ContentFolder;
}
