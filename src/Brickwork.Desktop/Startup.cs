using Brickwork.Engine;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Sound;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Services;

namespace Brickwork.Desktop;

/// <summary>What the executable sets up before any frame: the data folder, the log, the configuration and the world.</summary>
internal static class Startup
{
    /// <summary>The data folder (see <see cref="DataFolder.Create"/>); throws <see cref="IOException"/> naming it.</summary>
    public static string ResolveDataFolder(string? overridePath) => DataFolder.Create(overridePath);

    /// <summary>
    /// A world with the log going to standard error and the data folder's log file, and the scenes
    /// registered. The content is read and checked first, so that a content fault (a
    /// <see cref="ContentException"/>, also written to the log file) leaves the stored progress as it
    /// was. A change the command line asked for (<c>--reset-progress</c>, <c>--level</c>) that does not
    /// reach the disk is an <see cref="IOException"/> saying why.
    /// </summary>
    /// <param name="config">The configuration (file, environment, command line).</param>
    /// <param name="dataDir">The data folder: settings, analytics queue, log file.</param>
    /// <param name="options">The command line's launch options.</param>
    /// <param name="logToStderr">Whether the log also goes to standard error.</param>
    /// <param name="startSettings">A replay's stored keys: the run keeps them in memory, and its settings and analytics touch nothing in the data folder.</param>
    /// <param name="levels">The levels to play instead of the shipped ones (a benchmark's wall).</param>
    public static World CreateWorld(GameConfig config, string dataDir, LaunchOptions options, bool logToStderr = true, IReadOnlyDictionary<string, int>? startSettings = null, GameContent? levels = null)
    {
        var world = new World();
        if (logToStderr) world.Log.AddSink(new StderrLogSink());
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(dataDir);
            world.Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The log file in \"{dataDir}\" cannot be written ({e.Message}); logging to standard error only.");
        }
        // The sounds are synthesised meanwhile: the start-up scene takes them, so they must not hold up its first frame.
        if (!options.RenderCheck) SoundLibrary.Prepare();
        GameContent? content = null;
        try
        {
            if (!options.RenderCheck) content = levels ?? BrickworkGame.LoadContent(options.ContentFolder);
        }
        catch (ContentException e)
        {
            // The caller reports it on standard error; the log file keeps it for whoever reads it later.
            file?.Write(LogLevel.Error, $"content error: {e.Message}");
            file?.Dispose();
            throw;
        }
        world.Services.Config = config;
        // The log names the seed, so that any run can be repeated with --seed.
        ulong seed = options.Seed ?? RandomSource.ClockSeed();
        // The composition root: the data folder's files and the local clients, the ad network serving the game's house ads;
        // a replay's stored keys in memory, with nothing written to the data folder.
        if (startSettings != null) LocalServices.InstallReplay(world, dataDir, seed, HouseAds.Catalog, startSettings);
        else LocalServices.InstallAll(world, dataDir, seed, HouseAds.Catalog);
        world.Log.Info($"Random seed {seed}{(options.Seed == null ? " (from the clock)" : "")}");
        var settings = world.Services.Settings;
        if (options.ResetProgress) settings.DeleteAll();
        if (options.Level is int level) settings.SetInt(PrefKeys.NumLevel, level);
        if (options.HoldToggle is bool hold) settings.SetInt(PrefKeys.HoldToggle, hold ? 1 : 0);
        if (options.InterfaceScale is int scale) settings.SetInt(PrefKeys.InterfaceScale, scale);
        if (options.ReducedMotion is bool calm) settings.SetInt(PrefKeys.ReducedMotion, calm ? 1 : 0);
        if (options.ColourBlind is bool cb) settings.SetInt(PrefKeys.ColourBlind, cb ? 1 : 0);
        if (options.Language is Language language) settings.SetInt(PrefKeys.Language, (int)language);
        if (options.StoresSettings && settings.SaveFault is string why)
        {
            world.Services.Dispose();
            file?.Dispose();
            string asked = options.Level is int l ? $"--level {l}" : options.ResetProgress ? "--reset-progress" : options.Language is Language g ? $"--language {TextTables.CodeOf(g)}" : "The options given";
            throw new IOException($"{asked} could not be stored: {why}.");
        }
        if (content == null)
        {
            RenderCheckScene.Register(world);
            world.LoadScene(RenderCheckScene.Name);
        }
        else
        {
            BrickworkGame.Install(world, content, options.Mute);
        }
        return world;
    }
}
