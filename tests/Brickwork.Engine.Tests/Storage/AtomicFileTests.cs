using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

/// <summary>Replacing a file whole: the new content or the old, and nothing beside it either way.</summary>
public sealed class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("state.json");
        File.WriteAllText(path, "old");
        AtomicFile.Write(path, "new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["state.json"], dir.Names());
    }

    // The temporary file is written, then the rename fails (a folder stands in the file's place, for
    // root too): the fault reaches the caller and the temporary file is gone.
    [Fact]
    public void A_write_whose_rename_fails_throws_and_leaves_no_temporary_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("state.json");
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8));
        Assert.False(File.Exists(AtomicFile.TempPathOf(path)));
        Assert.Equal(["state.json"], dir.Names());
        Assert.True(Directory.Exists(path));
    }

    // Whatever stands at the temporary file's name (a link to a file elsewhere, a crash's leftover)
    // is replaced, never written through: a write changes nothing outside its own two names.
    [Theory]
    [InlineData("link to a file elsewhere")]
    [InlineData("link to nothing")]
    [InlineData("leftover file")]
    public void A_write_never_writes_through_what_stands_at_the_temporary_name(string what)
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var path = dir.File("state.json");
        var outside = elsewhere.File("precious.txt");
        File.WriteAllText(outside, "precious");
        string temp = AtomicFile.TempPathOf(path);
        if (what == "link to a file elsewhere") File.CreateSymbolicLink(temp, outside);
        if (what == "link to nothing") File.CreateSymbolicLink(temp, elsewhere.File("gone.txt"));
        if (what == "leftover file") File.WriteAllText(temp, "torn");
        AtomicFile.Write(path, "new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Equal(["precious.txt"], elsewhere.Names());
        Assert.Equal(["state.json"], dir.Names());
    }
}
