namespace Brickwork.Desktop.Backend;

/// <summary>
/// The game's folder in the user's cache (XDG_CACHE_HOME, else ~/.cache): what a start-up keeps to read
/// next time instead of making again (the painted sprites, the synthesised sounds). Anything in it may
/// be deleted at any time; the game makes it again.
/// </summary>
internal static class CacheFolder
{
    /// <summary>The folder (not made here); null without a home to put it in.</summary>
    public static string? Path()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = System.IO.Path.Combine(home, ".cache");
        }
        return System.IO.Path.Combine(root, "brickwork");
    }
}
