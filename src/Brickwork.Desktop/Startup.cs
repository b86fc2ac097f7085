using Brickwork.Engine;

namespace Brickwork.Desktop;

/// <summary>What the executable sets up before any frame: the data folder, the log, the configuration and the world.</summary>
internal static class Startup
{
    /// <summary>
    /// The data folder: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/brickwork</c>, else
    /// <c>~/.local/share/brickwork</c>; created if missing. Throws <see cref="IOException"/> with a
    /// message that names the folder.
    /// </summary>
    public static string ResolveDataFolder(string? overridePath)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(overridePath)) path = Path.GetFullPath(overridePath);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) path = Path.Combine(xdg, "brickwork");
            else if (!string.IsNullOrEmpty(home)) path = Path.Combine(home, ".local", "share", "brickwork");
            else throw new IOException("No data folder can be found (no home folder is set); choose one with --data-dir.");
        }
        if (File.Exists(path)) throw new IOException($"The data folder \"{path}\" is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"The data folder \"{path}\" cannot be created: {e.Message}", e);
        }
        return path;
    }

    /// <summary>A world with the log going to standard error and the data folder's log file, and the scenes registered.</summary>
    public static World CreateWorld(GameConfig config, string dataDir, LaunchOptions options, bool logToStderr = true)
    {
        var world = new World();
        if (logToStderr) world.Log.AddSink(new StderrLogSink());
        try
        {
            world.Log.AddSink(new RotatingFileLog(Path.Combine(dataDir, "brickwork.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The log file in \"{dataDir}\" cannot be written ({e.Message}); logging to standard error only.");
        }
        world.Services.Config = config;
        RenderCheckScene.Register(world);
        world.LoadScene(RenderCheckScene.Name);
        _ = options;
        return world;
    }
}

/// <summary>
/// The log file in the data folder: appended to, and rotated to brickwork.log.1 (then .2, .3) once it
/// passes a size, so that it never grows without bound.
/// </summary>
internal sealed class RotatingFileLog : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    public const int Keep = 3;

    private readonly string path;
    private StreamWriter writer;

    public RotatingFileLog(string path)
    {
        this.path = path;
        writer = Open();
    }

    private StreamWriter Open()
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(fs) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        writer.WriteLine(level == LogLevel.Info ? $"{stamp} {message}" : $"{stamp} {level}: {message}");
        if (writer.BaseStream.Length > MaxBytes) Rotate();
    }

    private void Rotate()
    {
        writer.Dispose();
        for (int i = Keep - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
        writer = Open();
    }

    public void Dispose() => writer.Dispose();
}
