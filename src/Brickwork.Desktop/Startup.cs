using Brickwork.Engine;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game;
using Brickwork.Services;

namespace Brickwork.Desktop;

/// <summary>What the executable sets up before any frame: the data folder, the log, the configuration and the world.</summary>
internal static class Startup
{
    /// <summary>The data folder (see <see cref="DataFolder.Create"/>); throws <see cref="IOException"/> naming it.</summary>
    public static string ResolveDataFolder(string? overridePath) => DataFolder.Create(overridePath);

    /// <summary>A world with the log going to standard error and the data folder's log file, and the scenes registered.</summary>
    public static World CreateWorld(GameConfig config, string dataDir, LaunchOptions options, bool logToStderr = true)
    {
        var world = new World();
        if (logToStderr) world.Log.AddSink(new StderrLogSink());
        try
        {
            world.Log.AddSink(new FileLogSink(dataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The log file in \"{dataDir}\" cannot be written ({e.Message}); logging to standard error only.");
        }
        world.Services.Config = config;
        // The log names the seed, so that any run can be repeated with --seed.
        ulong seed = options.Seed ?? RandomSource.ClockSeed();
        BrickworkGame.InstallServices(world, dataDir, seed);
        world.Log.Info($"Random seed {seed}{(options.Seed == null ? " (from the clock)" : "")}");
        var settings = world.Services.Settings;
        if (options.ResetProgress) settings.DeleteAll();
        if (options.Level is int level) settings.SetInt(PrefKeys.NumLevel, level);
        if (options.RenderCheck)
        {
            RenderCheckScene.Register(world);
            world.LoadScene(RenderCheckScene.Name);
        }
        else
        {
            // A content fault surfaces here, before any frame, as a ContentException naming the file.
            BrickworkGame.Install(world, BrickworkGame.LoadContent());
        }
        return world;
    }
}
