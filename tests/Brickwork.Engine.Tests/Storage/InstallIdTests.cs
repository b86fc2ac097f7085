/*
 * Checks how the installation id is created, read back and replaced in a temporary folder. An id
 * that can be read is reused without a log line, an empty file is simply replaced, and a file with
 * unusable or unreadable content is renamed before a new id is written. The cases that rename
 * share AssertKeptAside, which also loads a second time to show that the new id holds and nothing
 * more is logged.
 */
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
        // Parsing and formatting again must give the same text, which pins the stored form to
        // lower case with hyphens.
        Assert.Equal(first, Guid.Parse(first).ToString("D"));

        var settings = SettingsStore.Open(dir.Path, log);
        settings.SetInt("NumLevel", 3);
        // Clearing the settings must leave the id alone, because it lives in a file of its own.
        settings.DeleteAll();

        Assert.Equal(first, InstallId.LoadOrCreate(dir.Path, log));
        Assert.Equal(first + "\n", File.ReadAllText(dir.File(InstallId.FileName)));
        Assert.Empty(log.Recent);
        Assert.Equal(new[] { InstallId.FileName, SettingsStore.FileName }, dir.Names());

        // A second folder gets a different id, so the id belongs to the data folder and is not
        // derived from the machine.
        using var other = new TempFolder();
        Assert.NotEqual(first, InstallId.LoadOrCreate(other.Path, log));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("  \n", "empty")]
    public void AnEmptyFile_IsReplacedByANewId_WithOneLogLine(string content, string reason)
    {
        // An empty or blank file holds nothing worth keeping, so no broken copy is made: the
        // folder ends with the id file alone. The second load finds a valid id and adds no log
        // line.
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
        // Surrounding spaces and the line ending are trimmed and the letters lowered, without
        // treating the file as damaged.
        File.WriteAllText(dir.File(InstallId.FileName), "  6F9619FF-8B86-D011-B42D-00C04FC964FF\r\n");
        var log = new Logger();
        Assert.Equal("6f9619ff-8b86-d011-b42d-00c04fc964ff", InstallId.LoadOrCreate(dir.Path, log));
        Assert.Empty(log.Recent);
    }

    // Whatever a file holds that is not an id may be what the services knew this installation by,
    // written by another tool (a byte-order mark, braces): kept, never overwritten.
    [Theory]
    [InlineData("not-an-id")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData("6f9619ff8b86d011b42d00c04fc964ff")]
    [InlineData("6f9619ff-8b86-d011-b42d-00c04fc964ff-extra")]
    [InlineData("\uFEFF6f9619ff-8b86-d011-b42d-00c04fc964ff\n")]
    [InlineData("{6f9619ff-8b86-d011-b42d-00c04fc964ff}")]
    public void AFileThatHoldsNoValidId_IsKeptAside_BeforeANewIdTakesItsPlace(string content)
    {
        // Some of these texts, such as the forms with braces or without hyphens, would pass
        // Guid.Parse. The store accepts the hyphenated form alone, so they are set aside too.
        using var dir = new TempFolder();
        string path = dir.File(InstallId.FileName);
        File.WriteAllText(path, content);
        // The helper has checked that there are two names and that the second is the renamed file,
        // which makes the index below valid.
        AssertKeptAside(dir, path, "no valid id");
        // Byte for byte (reading it as text would drop the mark).
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(Path.Combine(dir.Path, dir.Names()[1])));
    }

    // The id the services know this installation by may be in a file we cannot read now: keep it.
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("1 KB file", "1024 bytes long")]
    public void AFileThatCannotBeRead_IsKeptAside_BeforeANewIdTakesItsPlace(string kind, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File(InstallId.FileName);
        // Opening the pipe could block and reading /dev/zero would not end, so neither may be
        // read. The plain file is refused for its length, which the log line states.
        switch (kind)
        {
            case "pipe": SpecialFiles.MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: File.WriteAllText(path, new string('x', 1024)); break;
        }
        AssertKeptAside(dir, path, reason);
    }

    [NotRootFact]
    public void AFileWithoutReadPermission_IsKeptAside_BeforeANewIdTakesItsPlace()
    {
        using var dir = new TempFolder();
        string path = dir.File(InstallId.FileName);
        // The content is a valid id, so the missing permission is what makes the load fail.
        File.WriteAllText(path, "6f9619ff-8b86-d011-b42d-00c04fc964ff\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        AssertKeptAside(dir, path, "cannot be read");
    }

    /// <summary>
    /// Loads once under a time bound, since a pipe could block the open, then checks the folder,
    /// the log and the new file. The plain name sorts before the one with the suffix, so names[0]
    /// is the new id and names[1] the old content. The single log line must give both the reason
    /// and the new name, so that the old file can be found.
    /// </summary>
    private static void AssertKeptAside(TempFolder dir, string path, string reason)
    {
        var log = new Logger();
        string id = SpecialFiles.WithinBound(() => InstallId.LoadOrCreate(dir.Path, log), path);

        Assert.True(InstallId.IsValid(id));
        var names = dir.Names();
        Assert.Equal(2, names.Length);
        Assert.Equal(InstallId.FileName, names[0]);
        Assert.Matches(new System.Text.RegularExpressions.Regex(@"^install-id\.broken-\d{8}T\d{6}Z$"), names[1]);
        var line = Assert.Single(log.Recent);
        Assert.Contains(reason, line);
        Assert.Contains(names[1], line);
        Assert.Equal(id + "\n", File.ReadAllText(path));
        Assert.Equal(id, InstallId.LoadOrCreate(dir.Path, log));
        Assert.Single(log.Recent);
    }

    [Fact]
    public void WhenTheFileCannotBeWritten_TheIdServesThisRun_AndTheLogSaysSo()
    {
        using var dir = new TempFolder();
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(dir.File(InstallId.FileName + ".tmp"));
        var log = new Logger();
        // The id goes to the temporary file first, so when that fails the real file is not
        // created. The caller still gets a valid id.
        string id = InstallId.LoadOrCreate(dir.Path, log);
        Assert.True(InstallId.IsValid(id));
        Assert.Contains("serves this run only", Assert.Single(log.Recent));
        Assert.False(File.Exists(dir.File(InstallId.FileName)));
    }
}
