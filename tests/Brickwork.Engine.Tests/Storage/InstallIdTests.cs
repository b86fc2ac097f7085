using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class InstallIdTests
{
    [Fact]
    public void TheFirstLaunchMakesAnId_LaterLaunchesReadTheSame_AndAProgressResetLeavesIt()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        string first = InstallId.LoadOrCreate(dir.Path, log);
        Assert.True(InstallId.IsValid(first));
        Assert.Equal(first, Guid.Parse(first).ToString("D"));

        var settings = SettingsStore.Open(dir.Path, log);
        settings.SetInt("NumLevel", 3);
        settings.DeleteAll();

        Assert.Equal(first, InstallId.LoadOrCreate(dir.Path, log));
        Assert.Equal(first + "\n", File.ReadAllText(dir.File(InstallId.FileName)));
        Assert.Empty(log.Recent);
        Assert.Equal(new[] { InstallId.FileName, SettingsStore.FileName }, dir.Names());

        using var other = new TempFolder();
        Assert.NotEqual(first, InstallId.LoadOrCreate(other.Path, log));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("  \n", "empty")]
    [InlineData("not-an-id", "no valid id")]
    [InlineData("00000000-0000-0000-0000-000000000000", "no valid id")]
    [InlineData("6f9619ff8b86d011b42d00c04fc964ff", "no valid id")]
    [InlineData("6f9619ff-8b86-d011-b42d-00c04fc964ff-extra", "no valid id")]
    public void ABrokenOrEmptyFile_IsReplacedByANewId_WithOneLogLine(string content, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File(InstallId.FileName);
        File.WriteAllText(path, content);
        var log = new Logger();

        string id = InstallId.LoadOrCreate(dir.Path, log);

        Assert.True(InstallId.IsValid(id));
        Assert.Equal(id + "\n", File.ReadAllText(path));
        var line = Assert.Single(log.Recent);
        Assert.Contains(reason, line);
        Assert.Equal(id, InstallId.LoadOrCreate(dir.Path, log));
        Assert.Single(log.Recent);
        Assert.Equal(new[] { InstallId.FileName }, dir.Names());
    }

    [Fact]
    public void AnIdWrittenByHand_InCapitalsOrWithSpaces_IsKept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(InstallId.FileName), "  6F9619FF-8B86-D011-B42D-00C04FC964FF\r\n");
        var log = new Logger();
        Assert.Equal("6f9619ff-8b86-d011-b42d-00c04fc964ff", InstallId.LoadOrCreate(dir.Path, log));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void WhenTheFileCannotBeWritten_TheIdServesThisRun_AndTheLogSaysSo()
    {
        using var dir = new TempFolder();
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(dir.File(InstallId.FileName + ".tmp"));
        var log = new Logger();
        string id = InstallId.LoadOrCreate(dir.Path, log);
        Assert.True(InstallId.IsValid(id));
        Assert.Contains("serves this run only", Assert.Single(log.Recent));
        Assert.False(File.Exists(dir.File(InstallId.FileName)));
    }
}
