/*
 * Holds the Linux packaging files to what they must agree with. The icon test draws the window
 * icon in memory and compares it byte for byte with the stored PNG; the launcher test parses the
 * desktop entry into a dictionary and checks its keys. Both read from the repository's own tree,
 * through Packaging.
 */
using Brickwork.Desktop.Backend;
using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>What the Linux install ships beside the program: the launcher entry and the icon.</summary>
public sealed class PackagingTests
{
    public const int IconSize = 256;

    /// <summary>The repository's root (the folder with the solution), found up from the tests' folder.</summary>
    public static string RepositoryRoot() => Repository.Root();

    private static string Packaging(string name) => Path.Combine(RepositoryRoot(), "packaging", "linux", name);

    // The PNG is the window's own code-drawn icon, written out; BRICKWORK_WRITE_ICON=1 writes it anew
    // after the drawing changed.
    [Fact]
    public unsafe void The_icon_file_is_the_code_drawn_window_icon()
    {
        var path = Packaging("brickwork.png");
        var drawn = WindowIcon.MakeIcon(IconSize);
        try
        {
            // Writing comes before loading, so a run that renews the file also checks what it
            // wrote.
            if (Environment.GetEnvironmentVariable("BRICKWORK_WRITE_ICON") == "1") Assert.True(Raylib.ExportImage(drawn, path));
            Assert.True(File.Exists(path), "packaging/linux/brickwork.png is missing");
            var file = Raylib.LoadImage(path);
            try
            {
                // Both go to four bytes a pixel first, since a PNG may load in another layout and
                // equal pictures would then differ in bytes.
                Raylib.ImageFormat(ref file, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageFormat(ref drawn, PixelFormat.UncompressedR8G8B8A8);
                // Must precede the spans: they take 256 * 256 * 4 = 262144 bytes from a raw
                // pointer, and a smaller file would be read past its end.
                Assert.Equal((IconSize, IconSize), (file.Width, file.Height));
                var a = new ReadOnlySpan<byte>(file.Data, IconSize * IconSize * 4);
                var b = new ReadOnlySpan<byte>(drawn.Data, IconSize * IconSize * 4);
                Assert.True(a.SequenceEqual(b), "the icon file differs from the drawn icon: run the tests once with BRICKWORK_WRITE_ICON=1");
            }
            finally
            {
                Raylib.UnloadImage(file);
            }
        }
        finally
        {
            Raylib.UnloadImage(drawn);
        }
    }

    [Fact]
    public void The_launcher_entry_runs_brickwork_with_its_icon()
    {
        var lines = File.ReadAllLines(Packaging("brickwork.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>();
        foreach (var line in lines[1..])
        {
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            // Refuses a missing '=' (-1) and an empty key (0) alike. Only the first '=' splits, so
            // "A=b=c" gives the key "A" and the value "b=c".
            Assert.True(eq > 0, $"not KEY=VALUE: \"{line}\"");
            Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), $"\"{line[..eq]}\" twice");
        }
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Brickwork", keys["Name"]);
        Assert.Equal("brickwork", keys["Exec"]);
        Assert.Equal("brickwork", keys["Icon"]); // brickwork.png in the icon theme
        Assert.Equal("false", keys["Terminal"]);
        // The value is a list in which each entry is closed by a semicolon, which the search for
        // "Game;" relies on.
        Assert.EndsWith(";", keys["Categories"]);
        Assert.Contains("Game;", keys["Categories"]);
    }
}
