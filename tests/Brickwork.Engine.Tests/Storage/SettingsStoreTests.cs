using System.Text.Json;
using System.Text.RegularExpressions;
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Storage;

public class SettingsStoreTests
{
    private static Dictionary<string, int> ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var d = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.EnumerateObject()) d[p.Name] = p.Value.GetInt32();
        return d;
    }

    [Fact]
    public void AFreshInstance_ReadsWhatTheLastOneWrote_AndNoTemporaryFileIsLeft()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        var first = SettingsStore.Open(dir.Path, log);
        first.SetInt("NumLevel", 12);
        first.SetInt("CoinCount", int.MinValue);
        first.SetInt("Уровень", int.MaxValue);
        first.SetInt("NumLevel", 13);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // Nothing is held back: the file already says it all before a second instance opens.
        Assert.Equal(new[] { SettingsStore.FileName }, dir.Names());
        var second = SettingsStore.Open(dir.Path, log);
        Assert.Equal(13, second.GetInt("NumLevel"));
        Assert.Equal(int.MinValue, second.GetInt("CoinCount"));
        Assert.Equal(int.MaxValue, second.GetInt("Уровень"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(new[] { "CoinCount", "NumLevel", "Уровень" }, second.Keys);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AbsentKeys_ReadAsTheDefault_ZeroWhenNoneIsNamed()
    {
        var store = SettingsStore.InMemory();
        Assert.Equal(0, store.GetInt("SoundOn"));
        Assert.Equal(1, store.GetInt("SoundOn", 1));
        Assert.False(store.HasKey("SoundOn"));
        store.SetInt("SoundOn", 0);
        Assert.Equal(0, store.GetInt("SoundOn", 1));
        Assert.True(store.HasKey("SoundOn"));
        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void DeleteAll_LeavesAnEmptyObjectOnDisk_AndTheKeysReadAsDefaults()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path, new Logger());
        store.SetInt("NumLevel", 4);
        store.SetInt("SoundOn", 0);
        store.DeleteAll();

        Assert.Empty(ReadFile(dir.File(SettingsStore.FileName)));
        Assert.Equal(1, store.GetInt("SoundOn", 1));
        var reopened = SettingsStore.Open(dir.Path, new Logger());
        Assert.Empty(reopened.Keys);
        Assert.Equal(new[] { SettingsStore.FileName }, dir.Names());
    }

    [Fact]
    public void ACrashBetweenTemporaryWriteAndRename_LeavesTheOldFileInForce()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path, new Logger());
        store.SetInt("NumLevel", 3);
        // What a crash mid-write leaves: a half-written temporary file beside the settings.
        File.WriteAllText(dir.File(SettingsStore.FileName + ".tmp"), "{\"NumLevel\": 9");

        var log = new Logger();
        var after = SettingsStore.Open(dir.Path, log);
        Assert.Equal(3, after.GetInt("NumLevel"));
        Assert.Empty(log.Recent);
        Assert.Equal(new[] { SettingsStore.FileName }, dir.Names());
        after.SetInt("NumLevel", 4);
        Assert.Equal(4, ReadFile(dir.File(SettingsStore.FileName))["NumLevel"]);
    }

    [Theory]
    [InlineData("{\"NumLevel\": 3", "not valid JSON")]
    [InlineData("{\"NumLevel\": \"3\"}", "not a 32-bit whole number")]
    [InlineData("{\"NumLevel\": 2.5}", "not a 32-bit whole number")]
    [InlineData("{\"NumLevel\": 4294967296}", "not a 32-bit whole number")]
    [InlineData("{\"SoundOn\": true}", "not a 32-bit whole number")]
    [InlineData("{\"a\": {\"b\": 1}}", "not a 32-bit whole number")]
    [InlineData("{\"\": 1}", "must not be empty")]
    [InlineData("[1, 2, 3]", "array, not an object")]
    [InlineData("7", "number, not an object")]
    [InlineData("", "empty")]
    [InlineData("   \n", "not valid JSON")]
    [InlineData("{\"a\": 1} trailing", "not valid JSON")]
    public void AFileThatCannotBeRead_IsKeptAside_TheStoreStartsEmpty_AndTheLogSaysSoOnce(string content, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new Logger();

        var store = SettingsStore.Open(dir.Path, log);

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("NumLevel"));
        var names = dir.Names();
        var aside = Assert.Single(names);
        Assert.Matches(new Regex(@"^settings\.json\.broken-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        var line = Assert.Single(log.Recent);
        Assert.Contains(aside, line);
        Assert.Contains(reason, line);

        // The store works normally from there, and the kept file is left alone.
        store.SetInt("NumLevel", 1);
        Assert.Equal(1, SettingsStore.Open(dir.Path, log).GetInt("NumLevel"));
        Assert.Single(log.Recent);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
    }

    [Fact]
    public void AHandEditedFile_WithAByteOrderMarkAndAnyLayout_IsRead()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(SettingsStore.FileName), "{ \"NumLevel\" : 7,\r\n\t\"SoundOn\":-0 }", new System.Text.UTF8Encoding(true));
        var log = new Logger();
        var store = SettingsStore.Open(dir.Path, log);
        Assert.Equal(7, store.GetInt("NumLevel"));
        Assert.Equal(0, store.GetInt("SoundOn", 1));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void TwoBrokenFilesInTheSameSecond_AreBothKept()
    {
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        File.WriteAllText(path, "first");
        SettingsStore.Open(dir.Path, new Logger());
        File.WriteAllText(path, "second");
        SettingsStore.Open(dir.Path, new Logger());

        var kept = dir.Names();
        Assert.Equal(2, kept.Length);
        var contents = new[] { File.ReadAllText(dir.File(kept[0])), File.ReadAllText(dir.File(kept[1])) };
        Array.Sort(contents, StringComparer.Ordinal);
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void AFailedSave_KeepsTheValueForTheRun_LogsOnce_AndTheNextChangeRetries()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        var store = SettingsStore.Open(dir.Path, log);
        store.SetInt("NumLevel", 1);
        // A folder where the temporary file must go makes every save fail.
        Directory.CreateDirectory(dir.File(SettingsStore.FileName + ".tmp"));

        store.SetInt("NumLevel", 2);
        store.SetInt("CoinCount", 5);

        Assert.Equal(2, store.GetInt("NumLevel"));
        Assert.Equal(5, store.GetInt("CoinCount"));
        var failure = Assert.Single(log.Recent);
        Assert.Contains("could not be saved", failure);
        Assert.Equal(1, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));

        Directory.Delete(dir.File(SettingsStore.FileName + ".tmp"));
        store.SetInt("CoinCount", 6);
        var disk = SettingsStore.Open(dir.Path, new Logger());
        Assert.Equal(2, disk.GetInt("NumLevel"));
        Assert.Equal(6, disk.GetInt("CoinCount"));
        Assert.Equal(2, log.Recent.Count);
        Assert.Contains("saved again", log.Recent[1]);
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAside_IsNeverOverwritten()
    {
        using var dir = new TempFolder();
        // A folder in the settings file's place can be neither read as a file nor moved over by File.Move.
        string path = dir.File(SettingsStore.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "keep me");
        var log = new Logger();

        var store = SettingsStore.Open(dir.Path, log);
        store.SetInt("NumLevel", 2);

        Assert.Equal(2, store.GetInt("NumLevel"));
        Assert.Contains("not saved in this run", Assert.Single(log.Recent));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside")));
    }

    public static TheoryData<string?, string> BadKeys => new()
    {
        { null, "key" },
        { "", "must not be empty" },
        { "Num\nLevel", "control character U+000A" },
        { "\0", "control character U+0000" },
        { "tab\t", "control character U+0009" },
        { "del\u007f", "control character U+007F" },
        { "half\ud800", "unpaired surrogate" },
        { "\udc00x", "unpaired surrogate" },
    };

    [Theory]
    [MemberData(nameof(BadKeys), DisableDiscoveryEnumeration = true)] // lone surrogates do not survive serialised test data
    public void ABadKey_IsAnArgumentException_InEveryOperation(string? key, string message)
    {
        var store = SettingsStore.InMemory();
        foreach (var call in new Action[]
        {
            () => store.GetInt(key!),
            () => store.SetInt(key!, 1),
            () => store.HasKey(key!),
            () => store.DeleteKey(key!),
        })
        {
            var e = Assert.ThrowsAny<ArgumentException>(call);
            Assert.Contains(message, e.Message);
        }
        Assert.Empty(store.Keys);
    }

    [Theory]
    [InlineData("NumLevel")]
    [InlineData("_tutor1")]
    [InlineData(" spaced key ")]
    [InlineData("关卡")]
    [InlineData("emoji \U0001F9F1")]
    [InlineData("quote\"and\\slash")]
    public void GoodKeys_SurviveTheFile(string key)
    {
        using var dir = new TempFolder();
        SettingsStore.Open(dir.Path, new Logger()).SetInt(key, 77);
        var log = new Logger();
        Assert.Equal(77, SettingsStore.Open(dir.Path, log).GetInt(key));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Prefs_UsesTheStoreOfTheWorldOnThisThread()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dataDir: dir.Path);
        Prefs.SetInt("NumLevel", 5);
        Assert.True(Prefs.HasKey("NumLevel"));
        Assert.Equal(5, Prefs.GetInt("NumLevel"));
        Assert.Equal(5, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));

        var other = new World();
        // Making a world does not make it current; entering it does, until the scope ends.
        Assert.True(Prefs.HasKey("NumLevel"));
        using (other.Enter()) Assert.False(Prefs.HasKey("NumLevel"));
        Prefs.DeleteAll();
        Assert.Equal(1, Prefs.GetInt("SoundOn", 1));
        Assert.Empty(SettingsStore.Open(dir.Path, new Logger()).Keys);
        Assert.NotSame(other.Services.Settings, host.World.Services.Settings);
    }
}
