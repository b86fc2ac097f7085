/*
 * Tests the integer settings store through its file: what one instance writes, a newly opened one
 * must read. Each change is saved at once by way of a temporary file, so many tests simply open a
 * second store on the same folder to see what is on disk. The damage tests plant broken content,
 * special files or folders, then check the values, the log lines and the names left in the folder.
 * The save-failure tests block the temporary file or inject a writer that throws. The last test
 * covers Prefs, which reaches the store through the current world.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// Parses the file without the store, so a test sees what is really on disk. It throws if the
    /// root is not an object or a value is not a 32-bit integer, which fails the test as well.
    /// </summary>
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
        // The two extremes of int show that no value in the range is lost or widened on its way
        // through JSON.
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
        // CoinCount was set after NumLevel but comes first: the keys are sorted, not listed in the
        // order they were written.
        Assert.Equal(new[] { "CoinCount", "NumLevel", "Уровень" }, second.Keys);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AbsentKeys_ReadAsTheDefault_ZeroWhenNoneIsNamed()
    {
        // A stored zero and a missing key both read as 0 without a default. Passing 1 as the
        // default tells them apart: 1 means absent, 0 means stored.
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

        // The file stays and holds an object without members. ReadFile would throw if it were
        // missing or blank.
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
        // Opening ignores the half-written file and removes it without a log line, since the
        // settings themselves are intact. The save that follows shows the temporary name is free
        // again.
        var after = SettingsStore.Open(dir.Path, log);
        Assert.Equal(3, after.GetInt("NumLevel"));
        Assert.Empty(log.Recent);
        Assert.Equal(new[] { SettingsStore.FileName }, dir.Names());
        after.SetInt("NumLevel", 4);
        Assert.Equal(4, ReadFile(dir.File(SettingsStore.FileName))["NumLevel"]);
    }

    [Theory]
    [InlineData("{\"NumLevel\": 3", "not valid JSON")]
    [InlineData("[1, 2, 3]", "array, not an object")]
    [InlineData("7", "number, not an object")]
    [InlineData("", "empty")]
    [InlineData("   \n", "not valid JSON")]
    [InlineData("{\"a\": 1} trailing", "not valid JSON")]
    public void AFileThatCannotBeRead_IsKeptAside_TheStoreStartsEmpty_AndTheLogSaysSoOnce(string content, string reason)
    {
        // These contents are unusable as a whole, so nothing is salvaged. Even a good object
        // followed by stray text is refused, and an empty file is kept aside as well.
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new Logger();

        var store = SettingsStore.Open(dir.Path, log);

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("NumLevel"));
        var names = dir.Names();
        // Opening does not write a new settings file here; the renamed one stands alone until the
        // first SetInt.
        var aside = Assert.Single(names);
        Assert.Matches(new Regex(@"^settings\.json\.broken-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        var line = Assert.Single(log.Recent);
        Assert.Contains(aside, line);
        Assert.Contains(reason, line);

        // The store works normally from there, and the kept file is left alone.
        store.SetInt("NumLevel", 1);
        // The reopened store reads the newly written file, so the log still holds the one line
        // from the first open.
        Assert.Equal(1, SettingsStore.Open(dir.Path, log).GetInt("NumLevel"));
        Assert.Single(log.Recent);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
    }

    // One wrong value must not cost the player the rest: progress, switches, the launch count.
    [Theory]
    [InlineData("\"NumLevel\": \"abc\"", "\"NumLevel\" is a string (\"abc\"), not a 32-bit whole number")]
    [InlineData("\"NumLevel\": 2.5", "\"NumLevel\" is 2.5, not a 32-bit whole number")]
    [InlineData("\"NumLevel\": 4294967296", "\"NumLevel\" is 4294967296")]
    [InlineData("\"NumLevel\": true", "\"NumLevel\" is a boolean")]
    [InlineData("\"NumLevel\": {\"b\": 1}", "\"NumLevel\" is an object")]
    [InlineData("\"NumLevel\": null, \"\": 1", "must not be empty")]
    [InlineData("\"NumLevel\\ud800\": 1", "broken surrogate pair")] // escapes no text can hold, written by hand
    [InlineData("\"Shop_\\udc00x\": 1", "broken surrogate pair")]
    public void AValueThatCannotBeUsed_IsLeftOut_TheOthersAreKept_AndTheFileAsItWasIsKeptAside(string bad, string named)
    {
        // The bad entry sits between two good ones, so reading has to go on past it. With 2.5 as
        // the bad value the file is {"SoundOn": 0, "NumLevel": 2.5, "session_count": 5}, and
        // SoundOn and session_count survive. The value 4294967296 is a whole number but lies above
        // the int maximum of 2147483647.
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        string content = "{\"SoundOn\": 0, " + bad + ", \"session_count\": 5}";
        File.WriteAllText(path, content);
        var log = new Logger();

        var store = SettingsStore.Open(dir.Path, log);

        // Capitals sort before small letters in ordinal order, so SoundOn precedes session_count.
        Assert.Equal(new[] { "SoundOn", "session_count" }, store.Keys);
        Assert.Equal(0, store.GetInt("SoundOn", 1));
        Assert.Equal(5, store.GetInt("session_count"));
        Assert.False(store.HasKey("NumLevel"));
        var line = Assert.Single(log.Recent);
        Assert.Contains(named, line);
        var names = dir.Names();
        // Unlike a file that is unusable as a whole, this one is replaced during Open itself, so
        // both names exist before any SetInt.
        Assert.Equal(2, names.Length);
        Assert.Equal(SettingsStore.FileName, names[0]);
        Assert.Matches(new Regex(@"^settings\.json\.broken-\d{8}T\d{6}Z$"), names[1]);
        Assert.Contains(names[1], line);
        Assert.Equal(content, File.ReadAllText(dir.File(names[1])));
        // The file was written again with what could be read: the next start is quiet.
        Assert.Equal(new Dictionary<string, int> { ["SoundOn"] = 0, ["session_count"] = 5 }, ReadFile(path));
        SettingsStore.Open(dir.Path, log);
        Assert.Single(log.Recent);
    }

    [Fact]
    public void SeveralValuesThatCannotBeUsed_AreNamedInOneLine()
    {
        // A and C are both unusable, and the store collects them before logging, so one damaged
        // file gives one line.
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(SettingsStore.FileName), "{\"A\": \"x\", \"B\": 1, \"C\": [1]}");
        var log = new Logger();
        var store = SettingsStore.Open(dir.Path, log);
        Assert.Equal(new[] { "B" }, store.Keys);
        var line = Assert.Single(log.Recent);
        Assert.Contains("\"A\"", line);
        Assert.Contains("\"C\"", line);
    }

    // Whatever sits where the settings file should be, opening the store neither hangs nor reads without end.
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("2 MB file", "2097152 bytes long")]
    public void AFileThatIsNotASmallRegularFile_IsKeptAside_WithoutBeingRead(string kind, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        switch (kind)
        {
            case "pipe": SpecialFiles.MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                // SetLength gives the size without writing data: 2 << 20 is 2 × 1048576 = 2097152,
                // the number the log line must quote.
                using (var fs = File.Create(path)) fs.SetLength(2 << 20);
                break;
        }
        var log = new Logger();

        // Opening the pipe could block and reading /dev/zero would not end, so the open runs under
        // a time bound.
        var store = SpecialFiles.WithinBound(() => SettingsStore.Open(dir.Path, log), path);

        Assert.Empty(store.Keys);
        Assert.Contains(reason, Assert.Single(log.Recent));
        Assert.Matches(new Regex(@"^settings\.json\.broken-\d{8}T\d{6}Z$"), Assert.Single(dir.Names()));
        // The name is free once the odd entry has been moved, so saving creates an ordinary file
        // there.
        store.SetInt("NumLevel", 3);
        Assert.Equal(3, ReadFile(path)["NumLevel"]);
    }

    [Fact]
    public void ALinkToASettingsFileElsewhere_IsFollowed()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("real.json"), "{\"NumLevel\": 4}");
        // What the link points to decides: a link to a small regular file is read, while one to
        // /dev/zero is set aside.
        File.CreateSymbolicLink(dir.File(SettingsStore.FileName), dir.File("real.json"));
        var log = new Logger();
        Assert.Equal(4, SettingsStore.Open(dir.Path, log).GetInt("NumLevel"));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AHandEditedFile_WithAByteOrderMarkAndAnyLayout_IsRead()
    {
        using var dir = new TempFolder();
        // UTF8Encoding(true) makes WriteAllText put a byte-order mark first. The value -0 must
        // read as 0, and the default of 1 used below shows that the key was found.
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
        // The stamp in the name counts whole seconds, so two opens in a row can want the same
        // name. The second must not replace the first file.
        using var dir = new TempFolder();
        string path = dir.File(SettingsStore.FileName);
        File.WriteAllText(path, "first");
        SettingsStore.Open(dir.Path, new Logger());
        File.WriteAllText(path, "second");
        SettingsStore.Open(dir.Path, new Logger());

        var kept = dir.Names();
        Assert.Equal(2, kept.Length);
        var contents = new[] { File.ReadAllText(dir.File(kept[0])), File.ReadAllText(dir.File(kept[1])) };
        // The contents are sorted so that the check does not depend on how the two names are
        // ordered.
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

        // Both saves fail, but the log gets a line for the first one alone; a long run with a
        // blocked disk does not fill it.
        store.SetInt("NumLevel", 2);
        store.SetInt("CoinCount", 5);

        Assert.Equal(2, store.GetInt("NumLevel"));
        Assert.Equal(5, store.GetInt("CoinCount"));
        var failure = Assert.Single(log.Recent);
        Assert.Contains("could not be saved", failure);
        // The file still holds the last value that was saved, because a failed write stops before
        // the real file is replaced.
        Assert.Equal(1, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));

        Directory.Delete(dir.File(SettingsStore.FileName + ".tmp"));
        // CoinCount is the key that changes, yet NumLevel reaches the disk too: a save writes the
        // full set of values, so one success makes up for the earlier failures.
        store.SetInt("CoinCount", 6);
        var disk = SettingsStore.Open(dir.Path, new Logger());
        Assert.Equal(2, disk.GetInt("NumLevel"));
        Assert.Equal(6, disk.GetInt("CoinCount"));
        Assert.Equal(2, log.Recent.Count);
        Assert.Contains("saved again", log.Recent[1]);
    }

    [Fact]
    public void AFullDisk_KeepsEveryValue_CountsEachChangeNotSaved_SaysWhyInAFewWords_AndARetryWritesThemOnceThereIsRoom()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        bool full = false;
        int writes = 0;
        // Stands in for the store's writer. It counts the attempts and throws before touching the
        // disk while full is set; otherwise it does the real write.
        void Write(string path, ReadOnlySpan<byte> content)
        {
            writes++;
            if (full) throw new IOException($"No space left on device : '{path}.tmp'", 28);
            AtomicFile.Write(path, content);
        }
        var store = SettingsStore.Open(dir.Path, log, Write);
        store.SetInt("NumLevel", 1);
        Assert.Null(store.SaveFaultReason);

        full = true;
        store.SetInt("NumLevel", 2);
        store.SetInt("CoinCount", 40);
        store.DeleteKey("NumLevel");
        store.SetInt("NumLevel", 3);
        // Two sets, a delete and another set make four changes, and each failed to save. A delete
        // counts like a set.
        Assert.Equal(4, store.SaveFailures);
        Assert.Equal(FileFault.DiskFull, store.SaveFaultReason);
        Assert.Contains("No space left on device", store.SaveFault);
        Assert.False(store.TrySaveAgain());
        Assert.Equal(4, store.SaveFailures); // a retry is not a change the player made
        Assert.Equal(1, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));

        // Room comes back; nothing changes meanwhile, and the retry alone writes what memory holds.
        full = false;
        int before = writes;
        // No setting changed since the disk had room again, so this call alone must bring the file
        // up to date, with a single write.
        Assert.True(store.TrySaveAgain());
        Assert.Equal(before + 1, writes);
        Assert.Null(store.SaveFaultReason);
        Assert.Null(store.SaveFault);
        var disk = SettingsStore.Open(dir.Path, new Logger());
        Assert.Equal(3, disk.GetInt("NumLevel"));
        Assert.Equal(40, disk.GetInt("CoinCount"));
        Assert.True(store.TrySaveAgain());
        Assert.Equal(before + 1, writes); // nothing left to write: no write
        // Four failed changes and a failed retry give one failure line, and the recovery gives one
        // more.
        Assert.Single(log.Recent, l => l.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Single(log.Recent, l => l.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEndOfARun_WritesWhatAFullDiskKeptInMemory()
    {
        using var dir = new TempFolder();
        bool full = true;
        void Write(string path, ReadOnlySpan<byte> content)
        {
            if (full) throw new IOException("Read-only file system", 30);
            AtomicFile.Write(path, content);
        }
        // The registry owns the store here, so disposing it must give unsaved values a last chance
        // to be written.
        var services = new Brickwork.Engine.Services.ServiceRegistry { Settings = SettingsStore.Open(dir.Path, new Logger(), Write) };
        services.Settings.SetInt("NumLevel", 5);
        Assert.Equal(FileFault.ReadOnly, services.Settings.SaveFaultReason);
        // No setting changes after this point, which leaves Dispose as the step that writes the 5.
        full = false;
        services.Dispose();
        Assert.Equal(5, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));
    }

    /// <summary>
    /// Pairs an exception with the short reason expected for it. Two different errors, a full disk
    /// and an exceeded quota, share DiskFull, and an I/O error without a reason of its own falls to
    /// Other.
    /// </summary>
    public static TheoryData<Exception, string> Faults => new()
    {
        { new IOException("No space left on device", 28), FileFault.DiskFull },
        { new IOException("Disk quota exceeded", 122), FileFault.DiskFull },
        { new IOException("Read-only file system", 30), FileFault.ReadOnly },
        { new UnauthorizedAccessException("Access to the path is denied."), FileFault.Denied },
        { new FolderInTheWayException("/data/settings.json.tmp"), FileFault.FolderInTheWay },
        { new IOException("Input/output error", 5), FileFault.Other },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedWrite_IsSaidInAFewPlainWords(Exception e, string reason)
    {
        Assert.Equal(reason, FileFault.Reason(e));
        // The range from space to tilde is printable ASCII, so a reason holds no line breaks or
        // special characters.
        foreach (char c in reason) Assert.InRange(c, ' ', '~');
    }

    [Fact]
    public void AFolderWhereTheTemporaryFileGoes_IsNamedAsTheReason()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path, new Logger());
        Directory.CreateDirectory(dir.File(SettingsStore.FileName + ".tmp"));
        store.SetInt("NumLevel", 2);
        Assert.Equal(FileFault.FolderInTheWay, store.SaveFaultReason);
        Assert.Contains($"\"{dir.File(SettingsStore.FileName + ".tmp")}\" is a folder, where a file belongs", store.SaveFault);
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
        // The change stays in memory. It adds no log line, since Open has already said that this
        // run is not saved.
        store.SetInt("NumLevel", 2);

        Assert.Equal(2, store.GetInt("NumLevel"));
        Assert.Contains("not saved in this run", Assert.Single(log.Recent));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside")));
    }

    /// <summary>
    /// Each row holds a key and a part of the message it must cause. For null that part is the
    /// parameter name, and for control characters it is the code point, since the character itself
    /// would not show in a log.
    /// </summary>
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
        // Reads and deletes check the key as strictly as SetInt does, so a bad key fails at once
        // and does not pass for an absent one.
        foreach (var call in new Action[]
        {
            () => store.GetInt(key!),
            () => store.SetInt(key!, 1),
            () => store.HasKey(key!),
            () => store.DeleteKey(key!),
        })
        {
            // ThrowsAny also accepts derived types, which the null key needs if it raises
            // ArgumentNullException.
            var e = Assert.ThrowsAny<ArgumentException>(call);
            Assert.Contains(message, e.Message);
        }
        // A refused SetInt must leave nothing behind.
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
        // These keys are unusual but allowed. Spaces must not be trimmed, the emoji is a complete
        // surrogate pair, unlike the lone halves in BadKeys, and the quote and backslash must be
        // escaped in JSON and restored. The first store is dropped right after SetInt, so the
        // value must be on disk by then.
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
        // The host saves in the folder it was given, so a separate store opened there sees the
        // value.
        Assert.Equal(5, SettingsStore.Open(dir.Path, new Logger()).GetInt("NumLevel"));

        var other = new World();
        // Making a world does not make it current; entering it does, until the scope ends.
        Assert.True(Prefs.HasKey("NumLevel"));
        // The other world has a store of its own without the key. When the scope ends, Prefs is
        // back on the host's store, and the DeleteAll that follows empties the host's file.
        using (other.Enter()) Assert.False(Prefs.HasKey("NumLevel"));
        Prefs.DeleteAll();
        Assert.Equal(1, Prefs.GetInt("SoundOn", 1));
        Assert.Empty(SettingsStore.Open(dir.Path, new Logger()).Keys);
        Assert.NotSame(other.Services.Settings, host.World.Services.Settings);
    }
}
