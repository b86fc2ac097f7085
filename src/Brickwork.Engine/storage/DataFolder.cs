namespace Brickwork.Engine.Storage;

/// <summary>
/// The per-user folder that holds the settings, the install id, the log and the analytics queue.
/// Resolved once by the host at start-up, before anything is read from it.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the platform's data root.</summary>
    public const string AppName = "brickwork";

    internal enum Os { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder's full path, without creating it: <paramref name="overridePath"/> when given
    /// (relative paths against the working directory), else <c>$XDG_DATA_HOME/brickwork</c>, else
    /// <c>~/.local/share/brickwork</c>; on Windows and macOS the per-user application data folder.
    /// </summary>
    /// <exception cref="IOException">No home folder can be found and no override was given.</exception>
    public static string Resolve(string? overridePath = null) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, CurrentOs());

    /// <summary>Resolves the data folder (see <see cref="Resolve(string?)"/>) and creates it if missing.</summary>
    /// <exception cref="IOException">The folder cannot be found or created; the message names the path and the reason.</exception>
    public static string Create(string? overridePath = null)
    {
        string path = Resolve(overridePath);
        if (File.Exists(path))
            throw new IOException($"The data folder \"{path}\" is a file, not a folder.");
        try
        {
            // Progress and the install id are the user's own: keep the folder private on Unix.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"The data folder \"{path}\" cannot be created: {e.Message}", e);
        }
        return path;
    }

    internal static string Resolve(string? overridePath, Func<string, string?> env, Os os)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        switch (os)
        {
            case Os.Windows:
            {
                string root = env("LOCALAPPDATA") is { Length: > 0 } local
                    ? local
                    : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrEmpty(root)) throw NoHome();
                return Path.Combine(root, "Brickwork");
            }
            case Os.MacOS:
                return Path.Combine(Home(env), "Library", "Application Support", "Brickwork");
            default:
            {
                // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
                string? xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
                return Path.Combine(Home(env), ".local", "share", AppName);
            }
        }
    }

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw NoHome();
        return home;
    }

    private static IOException NoHome() =>
        new("No data folder can be found (no home folder is set); choose one with --data-dir.");

    private static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;
}
