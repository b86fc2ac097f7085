/*
 * Checks how screenshot requests are named, queued and located. Capture validates the name and
 * leaves one pending request, TakeRequest hands over its file path and clears it, and Has looks
 * for the file on disk. Without a folder, requests are dropped.
 */
using Brickwork.Engine.Services;

namespace Brickwork.Engine.Tests.Services;

public class PicturesTests
{
    [Theory]
    [InlineData("last-wall", true)]
    [InlineData("Wall_2", true)]
    [InlineData("", false)]
    [InlineData("../settings", false)]
    [InlineData("a/b", false)]
    [InlineData("wall.png", false)]
    [InlineData("mur-\u00e9t\u00e9", false)]
    public void APicturesName_IsPlainLettersDigitsDashesAndUnderscores_SoItStaysInItsFolder(string name, bool good)
    {
        var pictures = new Pictures { Folder = Path.Combine(Path.GetTempPath(), "pictures") };
        if (good)
        {
            pictures.Capture(name);
            Assert.Equal(Path.Combine(pictures.Folder, name + ".png"), pictures.PathOf(name));
        }
        else
        {
            Assert.ThrowsAny<ArgumentException>(() => pictures.Capture(name));
            // A rejected name must not leave a request behind.
            Assert.Null(pictures.Pending);
        }
    }

    [Fact]
    public void ARequest_IsTakenOnce_TheLatestWins_AndWithoutAFolderNothingIsWritten()
    {
        var pictures = new Pictures { Folder = "/data/pictures" };
        pictures.Capture("first");
        pictures.Capture("second");
        // A second Capture before the request is taken replaces the first, so "first" is never
        // handed out.
        Assert.Equal(Path.Combine("/data/pictures", "second.png"), pictures.TakeRequest());
        Assert.Null(pictures.TakeRequest());

        var none = new Pictures();
        none.Capture("wall");
        Assert.Null(none.TakeRequest());
        Assert.Null(none.Pending);
        Assert.False(none.Has("wall"));
    }

    [Fact]
    public void TheHost_KeepsPicturesInTheDataFolder()
    {
        using var data = new TempFolder();
        // Declared after the temporary folder, so the host is disposed before the folder is.
        using var host = new Brickwork.Engine.Host.HeadlessHost(dataDir: data.Path);
        Assert.Equal(Path.Combine(data.Path, Pictures.FolderName), host.World.Services.Pictures.Folder);
        Assert.False(host.World.Services.Pictures.Has("wall"));
        Directory.CreateDirectory(host.World.Services.Pictures.Folder!);
        // A single byte is enough, since Has goes by the file's presence and not by its content.
        File.WriteAllBytes(host.World.Services.Pictures.PathOf("wall")!, [1]);
        Assert.True(host.World.Services.Pictures.Has("wall"));
    }
}
