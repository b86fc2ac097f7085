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
}
