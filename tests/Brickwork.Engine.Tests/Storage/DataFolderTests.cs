/*
 * Checks how the save folder is chosen and created. Resolve gets the override, the environment
 * lookup and the operating system as arguments, so the rules of each platform can be tested on any
 * machine without touching real variables. Create works on the real disk, inside a temporary
 * folder.
 */
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Stands in for the process environment: a name that is not listed gives null, as an unset
    /// variable does.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) => name =>
    {
        foreach (var (n, v) in vars) if (n == name) return v;
        return null;
    };

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/brickwork")]
    [InlineData("", "/home/ann/.local/share/brickwork")]
    [InlineData(null, "/home/ann/.local/share/brickwork")]
    [InlineData("relative/xdg", "/home/ann/.local/share/brickwork")] // a relative value is invalid and ignored
    public void OnLinux_XdgDataHome_ThenHome(string? xdg, string expected)
    {
        // A null case is passed on as an empty value, which falls back to HOME.
        var env = Env(("XDG_DATA_HOME", xdg ?? ""), ("HOME", "/home/ann"));
        // Both sides are brought to the running platform's separator, because Path.Combine joins
        // with that one even when the Linux rules are asked for.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.Resolve(null, env, DataFolder.Os.Linux).Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void AnOverride_WinsOverEverything_AndIsMadeAbsolute()
    {
        var env = Env(("XDG_DATA_HOME", "/data/xdg"), ("HOME", "/home/ann"), ("LOCALAPPDATA", @"C:\Users\ann\AppData\Local"));
        foreach (var os in new[] { DataFolder.Os.Linux, DataFolder.Os.Windows, DataFolder.Os.MacOS })
        {
            Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", env, os));
        }
        // An override of only spaces counts as none, so the platform's own rule applies.
        Assert.Equal(Path.Combine("/home/ann", "Library", "Application Support", "Brickwork"), DataFolder.Resolve("  ", env, DataFolder.Os.MacOS));
        Assert.Equal(Path.Combine(@"C:\Users\ann\AppData\Local", "Brickwork"), DataFolder.Resolve(null, env, DataFolder.Os.Windows));
    }

    [Fact]
    public void Create_MakesTheFolderAndItsParents_AndNamesTheFolderWhenItCannot()
    {
        using var dir = new TempFolder();
        string nested = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(nested, DataFolder.Create(nested));
        Assert.True(Directory.Exists(nested));
        Assert.Equal(nested, DataFolder.Create(nested));

        // A plain file blocks the folder both at its own path and as a parent. Either way the
        // message must name the folder that was asked for, so the player can see which path
        // failed.
        string file = dir.File("plain-file");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<IOException>(() => DataFolder.Create(file));
        Assert.Contains(file, e.Message);
        var under = Assert.Throws<IOException>(() => DataFolder.Create(Path.Combine(file, "sub")));
        Assert.Contains(Path.Combine(file, "sub"), under.Message);
    }
}
