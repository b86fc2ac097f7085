/*
 * Exercises the file log sink against a temporary folder and reads the resulting files back from
 * disk. Lines reach the sink through a Logger or by direct Write calls. The size tests rely on
 * exact line lengths, which a fixed clock keeps constant, so a change to the line layout moves the
 * points where files rotate. Two tests block the log file's place with a folder or a pipe and
 * collect the sink's complaints in a StringWriter instead of the real standard error.
 */
using System.Text.RegularExpressions;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class FileLogSinkTests
{
    /// <summary>
    /// The milliseconds are nonzero so that the expected stamp shows all three digits. The UTC kind
    /// matches the trailing Z, and the stamp is 24 characters long.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 4, 12, 5, 6, 789, DateTimeKind.Utc);

    [Fact]
    public void Lines_AreTimestamped_Levelled_AndOnDiskAtOnce()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path, utcNow: () => Noon);
        var log = new Logger();
        log.AddSink(sink);

        log.Info("Level Win");
        log.Warning("Реклама недоступна");
        // A line break inside a message becomes a break plus four spaces, so a continuation line
        // cannot be taken for a new entry.
        log.Error("first\nsecond");

        // Read while the sink is still open: every line is flushed as it is written.
        using var reader = new StreamReader(new FileStream(sink.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal(
            "2025-03-04T12:05:06.789Z INFO Level Win\n" +
            "2025-03-04T12:05:06.789Z WARN Реклама недоступна\n" +
            "2025-03-04T12:05:06.789Z ERROR first\n    second\n",
            reader.ReadToEnd());
    }

    [Fact]
    public void AtTheLimit_TheFileRotates_KeepingThreeOlderFiles_NewestFirst()
    {
        using var dir = new TempFolder();
        const int lineBytes = 35; // "2025-03-04T12:05:06.789Z INFO #000\n"
        // The limit is 140 bytes. Four lines fill it exactly, and a fifth would make 175, so the
        // sink rotates before writing that one.
        using (var sink = new FileLogSink(dir.Path, maxBytes: 4 * lineBytes, keepFiles: 3, utcNow: () => Noon))
        {
            for (int i = 0; i < 22; i++) sink.Write(LogLevel.Info, $"#{i:D3}");
        }

        Assert.Equal(new[] { "brickwork.log", "brickwork.log.1", "brickwork.log.2", "brickwork.log.3" }, dir.Names());
        // Parsing to int drops the padding, so "#020" compares as 20.
        string Numbers(string name) => string.Join(",", Regex.Matches(File.ReadAllText(dir.File(name)), @"#(\d+)").Select(m => int.Parse(m.Groups[1].Value)));
        // 22 lines, four to a file: 20 and 21 are current, 16–19 in .1, down to 8–11 in .3; 0–7 are gone.
        Assert.Equal("20,21", Numbers("brickwork.log"));
        Assert.Equal("16,17,18,19", Numbers("brickwork.log.1"));
        Assert.Equal("12,13,14,15", Numbers("brickwork.log.2"));
        Assert.Equal("8,9,10,11", Numbers("brickwork.log.3"));
        // A full file is exactly 140 bytes long, so the limit is inclusive.
        foreach (var name in dir.Names()) Assert.True(new FileInfo(dir.File(name)).Length <= 4 * lineBytes);
    }

    [Fact]
    public void ANewRun_AppendsToTheFile_AndCountsWhatIsAlreadyThere()
    {
        using var dir = new TempFolder();
        // The first line takes 24 + 6 + 60 + 1 = 91 bytes and the second 32. Together they make
        // 123, over 100, so the second sink must rotate. If it counted from zero, 32 would fit and
        // no older file would appear.
        using (var sink = new FileLogSink(dir.Path, maxBytes: 100, utcNow: () => Noon)) sink.Write(LogLevel.Info, new string('a', 60));
        using (var sink = new FileLogSink(dir.Path, maxBytes: 100, utcNow: () => Noon)) sink.Write(LogLevel.Info, "b");

        Assert.Contains("aaaa", File.ReadAllText(dir.File("brickwork.log.1")));
        Assert.EndsWith("INFO b\n", File.ReadAllText(dir.File("brickwork.log")));
    }

    [Fact]
    public void ALineLongerThanTheLimit_IsWrittenWhole_IntoAFileOfItsOwn()
    {
        using var dir = new TempFolder();
        // The "short" line is 36 bytes and the long one 232, so both later writes pass the limit
        // of 50 and rotate first. That puts the three lines in three files.
        using var sink = new FileLogSink(dir.Path, maxBytes: 50, utcNow: () => Noon);
        sink.Write(LogLevel.Info, "short");
        sink.Write(LogLevel.Error, new string('x', 200));
        sink.Write(LogLevel.Info, "after");

        Assert.EndsWith("INFO after\n", File.ReadAllText(dir.File("brickwork.log")));
        Assert.Contains(new string('x', 200), File.ReadAllText(dir.File("brickwork.log.1")));
        Assert.EndsWith("INFO short\n", File.ReadAllText(dir.File("brickwork.log.2")));
    }

    [Fact]
    public void WhenTheFileCannotBeWritten_WriteNeverThrows_OneNoteGoesToStandardError_AndItRecovers()
    {
        using var dir = new TempFolder();
        // A folder in the log file's place: every open fails.
        string path = dir.File(FileLogSink.FileName);
        Directory.CreateDirectory(path);
        var errors = new StringWriter();
        using var sink = new FileLogSink(dir.Path, errors: errors, utcNow: () => Noon);
        var log = new Logger();
        log.AddSink(sink);

        // The five writes fail in the sink, yet the logger still keeps the lines in Recent.
        for (int i = 0; i < 5; i++) log.Info("line " + i);

        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, errors.ToString());
        Assert.Equal(5, log.Recent.Count);

        // With the folder gone the next write opens the file. The five earlier lines are not
        // replayed, so "back" stands alone.
        Directory.Delete(path);
        log.Info("back");
        Assert.Equal("2025-03-04T12:05:06.789Z INFO back\n", File.ReadAllText(path));
    }

    [Fact]
    public void AfterDispose_LinesAreDropped_WithoutError()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        var sink = new FileLogSink(dir.Path, errors: errors);
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();
        sink.Write(LogLevel.Info, "dropped");
        Assert.DoesNotContain("dropped", File.ReadAllText(sink.FilePath));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void APipeInTheLogFilesPlace_DoesNotHangTheFirstLine_OneNoteGoesToStandardError()
    {
        using var dir = new TempFolder();
        string path = dir.File(FileLogSink.FileName);
        SpecialFiles.MakeFifo(path);
        var errors = new StringWriter();
        using var sink = new FileLogSink(dir.Path, errors: errors);

        // Opening a pipe can block until the other end is opened, so both writes run under a time
        // bound.
        SpecialFiles.WithinBound(() => { sink.Write(LogLevel.Info, "one"); sink.Write(LogLevel.Info, "two"); return 0; }, path);

        var note = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not a regular file", note);
    }
}
