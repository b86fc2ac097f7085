/*
 * Exercises the analytics client's queue file by writing events through one client, disposing it,
 * often damaging the files by hand, and opening another client on the same folder. Opening is
 * where leftovers are read back, damage is skipped and sequence numbers are put right, so many
 * tests open the folder twice: once to repair, once to see that nothing is left to report. Limits
 * and failing disks are set through the client's options. One test uploads to a loopback server,
 * and the last one kills a child process in the middle of its writing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;
using static Brickwork.Services.Tests.AnalyticsTestKit;

namespace Brickwork.Services.Tests;

/// <summary>The analytics client's queue file: its lines, restarts, damage, bounds, and a process killed mid-stream.</summary>
public class AnalyticsQueueTests
{
    /// <summary>
    /// Covers the line format: an event without properties has no such member at all, while an
    /// empty map is written as an empty object.
    /// </summary>
    [Fact]
    public void EventLines_CarryIdSeqTimeName_AndPropertiesInInsertionOrder()
    {
        using var dir = new TempFolder();
        using (var client = new AnalyticsClient(dir.Path, new Logger()))
        {
            client.LogEvent("level_started", new AnalyticsProperties().Add("level_id", 4));
            client.LogEvent("banner_started");
            var props = new AnalyticsProperties().Add("z", 1).Add("a", "Реклама \"x\"\n").Add("m", -7);
            props.Add("z", int.MaxValue); // same key again: new value, first place kept
            client.LogEvent("mixed", props);
            client.LogEvent("empty_map", new AnalyticsProperties());
        }

        var lines = AnalyticsQueueFile.Lines(dir.Path);
        Assert.Equal(4, lines.Count);
        Assert.Equal(new[] { "id", "seq", "time", "event", "properties" }, MemberNames(lines[0]));
        Assert.Equal(new[] { "id", "seq", "time", "event" }, MemberNames(lines[1]));
        // Numbers start at 1 in a fresh folder and rise by one with each event.
        Assert.Equal(new[] { 1L, 2L, 3L, 4L }, lines.ConvertAll(l => l.GetProperty("seq").GetInt64()));
        Assert.Equal(4, lines.ConvertAll(l => Guid.Parse(l.GetProperty("id").GetString()!)).Distinct().Count());
        foreach (var l in lines)
        {
            var time = l.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            // RoundtripKind keeps the kind that the trailing Z states. Without it Parse would
            // convert to local time and the UTC check below would fail.
            var parsed = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        }

        // Integers must be stored as JSON numbers, not as text.
        Assert.Equal(JsonValueKind.Number, lines[0].GetProperty("properties").GetProperty("level_id").ValueKind);
        var mixed = lines[2].GetProperty("properties");
        // "z" was set twice but keeps its first place, with the later value.
        Assert.Equal(new[] { "z", "a", "m" }, MemberNames(mixed));
        Assert.Equal(int.MaxValue, mixed.GetProperty("z").GetInt32());
        Assert.Equal("Реклама \"x\"\n", mixed.GetProperty("a").GetString());
        Assert.Equal(-7, mixed.GetProperty("m").GetInt32());
        Assert.Empty(MemberNames(lines[3].GetProperty("properties")));
    }

    /// <summary>
    /// The second client takes up the three stored events and gives the new one number 4, so
    /// numbering continues from the file and does not start again at 1.
    /// </summary>
    [Fact]
    public void Reopening_TakesBackWhatIsLeft_AndNumbersGoOn()
    {
        using var dir = new TempFolder();
        using (var first = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 0; i < 3; i++) first.LogEvent("e", new AnalyticsProperties().Add("i", i));
        }
        using (var second = new AnalyticsClient(dir.Path, new Logger()))
        {
            Assert.Equal(3, second.PendingCount);
            second.LogEvent("after_restart");
        }
        var lines = AnalyticsQueueFile.Lines(dir.Path);
        Assert.Equal(new[] { 1L, 2L, 3L, 4L }, lines.ConvertAll(l => l.GetProperty("seq").GetInt64()));
        Assert.Equal("after_restart", lines[3].GetProperty("event").GetString());
    }

    /// <summary>
    /// In each case the three sound events must survive, and the damage must cost one log line and
    /// no more.
    /// </summary>
    [Theory]
    [InlineData("torn last line", "")]
    [InlineData("garbage line", "#%!not json\n")]
    [InlineData("json that is no event", "[1,2,3]\n")]
    [InlineData("event without seq", "{\"id\":\"x\",\"event\":\"e\"}\n")]
    [InlineData("an id that is not UTF-8", "{\"id\":\"\u00ff\",\"seq\":2,\"event\":\"e\"}\n")]
    [InlineData("an event name that is not UTF-8", "{\"id\":\"x\",\"seq\":2,\"event\":\"\u00ff\"}\n")]
    [InlineData("text after the event", "{\"id\":\"x\",\"seq\":2,\"event\":\"e\"} x\n")]
    [InlineData("a second object after the event", "{\"id\":\"x\",\"seq\":2,\"event\":\"e\"}{\"id\":\"y\"}\n")]
    public void DamagedLine_IsSkippedWithOneLogLine_AndNothingElseIsLost(string damage, string insertedLine)
    {
        using var dir = new TempFolder();
        using (var c = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 0; i < 3; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
        }
        // Handled as bytes, because some cases hold invalid UTF-8 that reading and writing as text
        // would replace.
        var bytes = File.ReadAllBytes(AnalyticsQueueFile.PathIn(dir.Path));
        if (damage == "torn last line")
        {
            // What a crash in the middle of a write leaves: half a line, no newline.
            File.WriteAllBytes(AnalyticsQueueFile.PathIn(dir.Path), bytes.Concat(Encoding.UTF8.GetBytes("{\"id\":\"3f2a\",\"seq\":4,\"ti")).ToArray());
        }
        else
        {
            // Inserted as Latin-1, so that \u00ff stands for a lone byte 0xFF.
            int second = Array.IndexOf(bytes, (byte)'\n') + 1;
            File.WriteAllBytes(AnalyticsQueueFile.PathIn(dir.Path), [.. bytes[..second], .. Encoding.Latin1.GetBytes(insertedLine), .. bytes[second..]]);
        }

        var log = new Logger();
        using (var c = new AnalyticsClient(dir.Path, log))
        {
            Assert.Equal(3, c.PendingCount);
            Assert.Equal(1, CountContaining(log, "is damaged and was skipped"));
            // Logged right after the damage was found. In the torn case this would run into the
            // half line if the tail had not been dealt with first.
            c.LogEvent("e", new AnalyticsProperties().Add("i", 3));
        }

        // The file was repaired: it reads back whole, with no further complaint.
        var again = new Logger();
        using (var c = new AnalyticsClient(dir.Path, again)) Assert.Equal(4, c.PendingCount);
        Assert.Equal(0, CountContaining(again, "damaged"));
        // The values 0 to 3 in order show that the repair neither lost, doubled nor moved an
        // event.
        Assert.Equal(new[] { 0, 1, 2, 3 }, AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("properties").GetProperty("i").GetInt32()));
    }

    // Numbers at the top make the next event renumber the queue: a damaged line among them must not
    // be taken for an event then, or every event of the run throws and the game spins.
    [Fact]
    public void ADamagedLineBesideNumbersAtTheTop_NeverThrowsIntoTheCaller_AndTheRestIsKept()
    {
        using var dir = new TempFolder();
        var file = AnalyticsQueueFile.PathIn(dir.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The sound event has number 2^53 - 2 and the damaged one 2^53 - 1. The second line is a
        // complete object followed by stray text, so a parser that stops at the closing brace
        // would accept it.
        File.WriteAllText(file,
            "{\"id\":\"a\",\"seq\":9007199254740990,\"event\":\"kept\"}\n" +
            "{\"id\":\"b\",\"seq\":9007199254740991,\"event\":\"damaged\"} x\n");
        var log = new Logger();
        using (var c = new AnalyticsClient(dir.Path, log))
        {
            Assert.Equal(1, c.PendingCount);
            // The message gives the position of the damaged line in the file.
            Assert.Equal(1, CountContaining(log, "line 2 of"));
            // The numbers run out during these calls; LogEvent must renumber and go on without
            // throwing.
            for (int i = 0; i < 3; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
            Assert.Equal(4, c.PendingCount);
        }
        var lines = AnalyticsQueueFile.Lines(dir.Path);
        Assert.Equal(new[] { "kept", "e", "e", "e" }, lines.ConvertAll(l => l.GetProperty("event").GetString()));
        // Only uniqueness is asked for, as the exact numbers after renumbering do not matter here.
        Assert.Equal(lines.Count, lines.ConvertAll(l => l.GetProperty("seq").GetInt64()).Distinct().Count());
    }

    /// <summary>
    /// A bad number is planted in the state file's removal mark or in a stored event. Taken at face
    /// value, a huge mark would make new events look already removed, and a huge event number would
    /// leave none for those that follow.
    /// </summary>
    [Theory]
    [InlineData("state.json", long.MaxValue)]
    [InlineData("a queue line", long.MaxValue)]
    [InlineData("a queue line", -9223372036854775807)]   // what a number that wrapped around left
    [InlineData("a queue line", 0)]
    [InlineData("state.json", 9007199254740990)]         // a sound mark right under the top: numbers run out while logging
    public void HugeSequenceNumbers_AreRepaired_NoEventIsLost_AndTheUploadGetsThrough(string where, long seq)
    {
        using var dir = new TempFolder();
        var state = Path.Combine(dir.Path, "analytics", "state.json");
        // The mark is written before the first client opens, so the very first events are already
        // numbered against it.
        if (where == "state.json")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(state)!);
            File.WriteAllText(state, "{\"removedThrough\":" + seq.ToString(CultureInfo.InvariantCulture) + "}\n");
        }
        using (var c = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 0; i < 3; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
        }
        // A queue line can only be altered once it exists, so this case waits for the first client
        // to close and then changes the second of its three events.
        if (where == "a queue line")
        {
            var lines = File.ReadAllLines(AnalyticsQueueFile.PathIn(dir.Path));
            lines[1] = lines[1].Replace("\"seq\":2,", "\"seq\":" + seq.ToString(CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);
            File.WriteAllText(AnalyticsQueueFile.PathIn(dir.Path), string.Join("\n", lines) + "\n");
        }
        // This client meets the bad number and must cope with it, while adding events 3 and 4 to
        // the three from before.
        using (var c = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 3; i < 5; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
        }

        // The next start finds every event, numbered upwards within what any JSON reader holds exactly,
        // and nothing left to complain of.
        using var server = new LoopbackAnalyticsServer();
        var log = new Logger();
        using (var c = new AnalyticsClient(dir.Path, log, Fast()))
        {
            // All five are there and the log is empty, so the repair was finished and stored by
            // the previous run.
            Assert.Equal(5, c.PendingCount);
            Assert.Empty(log.Recent);
            var seqs = AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("seq").GetInt64());
            Assert.Equal(5, seqs.Count);
            // Strictly rising, from at least 1 up to 2^53 - 1, the largest integer that a double
            // holds without ambiguity.
            for (int i = 0; i < seqs.Count; i++) Assert.InRange(seqs[i], i == 0 ? 1 : seqs[i - 1] + 1, (1L << 53) - 1);

            c.SetServerEndpoint(server.Endpoint);
            c.Initialize("k");
            Assert.True(WaitUntil(() => c.PendingCount == 0, seconds: 10), $"pending {c.PendingCount} after {server.Requests} requests");
        }
        // The server received the values 0 to 4 once each and in order, and the bound on requests
        // rules out a batch being sent over and over because its removal did not take.
        Assert.Equal(Enumerable.Range(0, 5), server.Numbers);
        Assert.InRange(server.Requests, 1, 2);
        // The removal has to last: with a wrong mark the uploaded events would come back at the
        // next start.
        using (var c = new AnalyticsClient(dir.Path, new Logger())) Assert.Equal(0, c.PendingCount);
    }

    /// <summary>
    /// Both clients are open on one folder at the same time and take turns, so each append must go
    /// to the file's current end.
    /// </summary>
    [Fact]
    public void TwoWritersOnOneQueue_EachAddToTheEnd_AndTheNextStartKeepsBoth()
    {
        using var dir = new TempFolder();
        using (var a = new AnalyticsClient(dir.Path, new Logger()))
        using (var b = new AnalyticsClient(dir.Path, new Logger()))
        {
            for (int i = 0; i < 40; i++)
            {
                a.LogEvent("a", new AnalyticsProperties().Add("i", i));
                // The padding of 0 to 6 characters varies the line length, so a writer that used a
                // remembered offset would overwrite part of a line.
                b.LogEvent("b", new AnalyticsProperties().Add("i", i).Add("pad", new string('x', i % 7)));
            }
        }
        var described = AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("event").GetString() + l.GetProperty("properties").GetProperty("i").GetInt32());
        // The expected order is that of the calls: a0, b0, a1, b1 and so on.
        var expected = Enumerable.Range(0, 40).SelectMany(i => new[] { "a" + i, "b" + i }).ToList();
        Assert.Equal(expected, described);

        // Both numbered from 1: the next start numbers them anew instead of taking one for the other's leftovers.
        var log = new Logger();
        // Each number from 1 to 40 occurs twice. Treating the second as a duplicate would lose
        // half the events, so the 80 lines are renumbered from 1 to 80, with one log line.
        using (var c = new AnalyticsClient(dir.Path, log)) Assert.Equal(80, c.PendingCount);
        Assert.Equal(1, CountContaining(log, "numbered anew"));
        Assert.Equal(Enumerable.Range(1, 80).Select(n => (long)n), AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("seq").GetInt64()));
    }

    // A bound of 20 holds 20; the 21st makes room down to 9/10 of the bound less two (16), and the
    // counter event and the new one follow them.
    [Theory]
    [InlineData(19, 0, 19)]
    [InlineData(20, 0, 20)]
    [InlineData(21, 4, 18)]
    [InlineData(22, 4, 19)]
    public void FullQueue_DropsTheOldestFirst_AndAnEventReportsHowMany(int logged, int dropped, int pending)
    {
        // The 22nd event finds 18 held, counter included, and fits. That is why 22 logged events
        // still report 4 dropped and leave 19 pending.
        using var dir = new TempFolder();
        var options = new AnalyticsOptions { MaxQueueEvents = 20 };
        var log = new Logger();
        using (var c = new AnalyticsClient(dir.Path, log, options))
        {
            for (int i = 0; i < logged; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
            Assert.Equal(pending, c.PendingCount);
        }
        // A reopened queue holds what the bounded one held (the dropped prefix is gone from disk too).
        using (new AnalyticsClient(dir.Path, new Logger(), options)) { }

        var lines = AnalyticsQueueFile.Lines(dir.Path);
        Assert.Equal(pending, lines.Count);
        var kept = lines.Where(l => l.GetProperty("event").GetString() == "e").Select(l => l.GetProperty("properties").GetProperty("i").GetInt32()).ToList();
        var counters = lines.Where(l => l.GetProperty("event").GetString() == "analytics_events_dropped").ToList();
        if (dropped == 0)
        {
            Assert.Empty(counters);
            Assert.Equal(0, CountContaining(log, "Analytics queue is full"));
        }
        else
        {
            // The counter event carries the number dropped, so the loss is visible to whoever
            // receives the events, not just in the local log.
            Assert.Equal(dropped, Assert.Single(counters).GetProperty("properties").GetProperty("count").GetInt32());
            Assert.Equal(1, CountContaining(log, "Analytics queue is full"));
        }
        // The newest survive, in order, and exactly the reported number of the oldest are gone.
        Assert.Equal(Enumerable.Range(dropped, logged - dropped), kept);
    }

    /// <summary>
    /// The padding alone comes to 18,000 bytes against a bound of 8,192, so the queue has to drop
    /// events again and again.
    /// </summary>
    [Fact]
    public void QueueBoundInBytes_HoldsUnderAStreamOfEvents()
    {
        using var dir = new TempFolder();
        var options = new AnalyticsOptions { MaxQueueBytes = 8 * 1024 };
        using (var c = new AnalyticsClient(dir.Path, new Logger(), options))
        {
            for (int i = 0; i < 300; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i).Add("pad", new string('p', 60)));
            // While the client runs the file may reach twice the bound; the strict bound is
            // checked after the reopening below has tidied the file.
            Assert.True(new FileInfo(AnalyticsQueueFile.PathIn(dir.Path)).Length <= 2 * options.MaxQueueBytes);
        }
        using (new AnalyticsClient(dir.Path, new Logger(), options)) { }
        var lines = AnalyticsQueueFile.Lines(dir.Path);
        // The extra byte per line is the newline, which ReadAllLines strips.
        long liveBytes = File.ReadAllLines(AnalyticsQueueFile.PathIn(dir.Path)).Sum(l => Encoding.UTF8.GetByteCount(l) + 1);
        Assert.True(liveBytes <= options.MaxQueueBytes);
        // The last event logged must survive, since room is made by dropping from the old end.
        Assert.Equal(299, lines.Last(l => l.GetProperty("event").GetString() == "e").GetProperty("properties").GetProperty("i").GetInt32());
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "analytics_events_dropped");
    }

    /// <summary>
    /// Both refusals happen inside LogEvent without an exception: the 5000-character value exceeds
    /// the 1024-byte limit, and the other event has no name. Neither takes a place in the queue.
    /// </summary>
    [Fact]
    public void OversizedOrNamelessEvents_AreRefusedWithALogLine_AndTheQueueGoesOn()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        using (var c = new AnalyticsClient(dir.Path, log, new AnalyticsOptions { MaxEventBytes = 1024 }))
        {
            c.LogEvent("huge", new AnalyticsProperties().Add("blob", new string('b', 5000)));
            c.LogEvent("");
            c.LogEvent("fine");
            Assert.Equal(1, c.PendingCount);
        }
        Assert.Equal(1, CountContaining(log, "\"huge\" was not recorded"));
        Assert.Equal(1, CountContaining(log, "without a name"));
        Assert.Equal("fine", Assert.Single(AnalyticsQueueFile.Lines(dir.Path)).GetProperty("event").GetString());
    }

    // The disk is full from the third event on (every write the queue tries: the append, the rewrite, the mark).
    [Fact]
    public void EventsKeptInMemoryWhileTheDiskIsFull_AreWrittenWhenRoomComesBack_InOrder()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        bool full = false;
        int refused = 0;
        // The hook runs before a write and throws as a full disk would. A DiskRetry of zero lets
        // each new event try the disk again at once, so no waiting is needed.
        var options = new AnalyticsOptions
        {
            BatchDelay = TimeSpan.Zero,
            DiskRetry = TimeSpan.Zero,
            BeforeWrite = _ =>
            {
                if (!full) return;
                refused++;
                throw new IOException("No space left on device", 28);
            },
        };
        using (var client = new AnalyticsClient(dir.Path, log, options))
        {
            client.LogEvent("before_1");
            client.LogEvent("before_2");
            full = true;
            for (int i = 1; i <= 3; i++) client.LogEvent("while_full_" + i);
            // The file still holds the two earlier events, whole: a refused write leaves no
            // partial line behind.
            Assert.Equal(["before_1", "before_2"], Names(dir.Path));
            Assert.Equal(1, CountContaining(log, "kept in memory, and written when the disk takes them again"));
            Assert.True(refused >= 3, $"{refused} writes refused"); // every event tried the disk again
            // Two on disk and three in memory; pending counts both.
            Assert.Equal(5, client.PendingCount);

            full = false;
            // No timer or restart is involved: the next event is what triggers the write, and the
            // events from memory go ahead of it.
            client.LogEvent("after");
            Assert.Equal(["before_1", "before_2", "while_full_1", "while_full_2", "while_full_3", "after"], Names(dir.Path));
            Assert.Equal(1, CountContaining(log, "can be written again; the 5 events kept in memory are on disk"));
        }
        using var reopened = new AnalyticsClient(dir.Path, new Logger());
        Assert.Equal(6, reopened.PendingCount);
        // Numbers run from 1 to 6 without a gap or a repeat, so the refused attempts used none up.
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L], AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("seq").GetInt64()));
    }

    /// <summary>
    /// With a retry wait of an hour, nothing but the end of the run can bring these events to disk.
    /// </summary>
    [Fact]
    public void EventsKeptInMemory_AreWrittenAtTheEndOfTheRun_EvenSoonAfterAFailedTry()
    {
        using var dir = new TempFolder();
        bool full = true;
        var options = new AnalyticsOptions
        {
            BatchDelay = TimeSpan.Zero,
            DiskRetry = TimeSpan.FromHours(1),
            BeforeWrite = _ => { if (full) throw new IOException("No space left on device", 28); },
        };
        using (var client = new AnalyticsClient(dir.Path, new Logger(), options))
        {
            client.LogEvent("first");  // refused: kept in memory
            client.LogEvent("second"); // tries the disk again, refused, and waits an hour before the next try
            full = false;
            client.LogEvent("third");
            // There is room again, but the wait is still running, so "third" stays in memory with
            // the others.
            Assert.Empty(Names(dir.Path));
        }
        // Dispose made a last attempt in spite of the wait, and kept the order.
        Assert.Equal(["first", "second", "third"], Names(dir.Path));
    }

    /// <summary>
    /// Event names in file order. It reads the disk, so events held only in memory do not show up.
    /// </summary>
    private static List<string?> Names(string dataFolder) => AnalyticsQueueFile.Lines(dataFolder).ConvertAll(l => l.GetProperty("event").GetString());

    /// <summary>
    /// The begin mark precedes the first event logged, and the end mark is written when the client
    /// is disposed. They share a session id, by which the two can be paired.
    /// </summary>
    [Fact]
    public void SessionTracking_WritesItsOwnBeginAndEndMarks()
    {
        using var dir = new TempFolder();
        using (var c = new AnalyticsClient(dir.Path, new Logger()))
        {
            c.SetAutomaticSessionTracking(true);
            c.Initialize("");
            c.LogEvent("level_started", new AnalyticsProperties().Add("level_id", 1));
        }
        var lines = AnalyticsQueueFile.Lines(dir.Path);
        Assert.Equal(new[] { "session_begin", "level_started", "session_end" }, lines.ConvertAll(l => l.GetProperty("event").GetString()));
        var begin = lines[0].GetProperty("properties").GetProperty("session_id").GetString();
        Assert.Equal(begin, lines[2].GetProperty("properties").GetProperty("session_id").GetString());
        // The test may finish within a second, so a duration of 0 is valid.
        Assert.True(lines[2].GetProperty("properties").GetProperty("duration_seconds").GetInt32() >= 0);
    }

    /// <summary>
    /// The child reports each event's number on its output, and what it has reported is compared
    /// with what a new client finds on disk.
    /// </summary>
    [Fact]
    public void ProcessKilledWhileLogging_LosesNoEventThatLogEventReturnedFrom()
    {
        // Three kills at different points of the stream.
        foreach (int killAfter in new[] { 40, 170, 420 })
        {
            using var dir = new TempFolder();
            var printed = new List<int>();
            using (var child = ChildProcess.Start(ChildProcess.AnalyticsWriterRole, dir.Path))
            {
                while (printed.Count < killAfter)
                {
                    var line = child.StandardOutput.ReadLine();
                    // A null line means that the child closed its output before reaching the
                    // count. Its error output goes into the failure message, as it would otherwise
                    // be lost.
                    if (line == null) Assert.Fail("The writer stopped early: " + child.StandardError.ReadToEnd());
                    printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
                }
                // Killed outright, so the child gets no chance to dispose its client or flush
                // anything.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                // Lines still in the pipe were printed after their LogEvent returned, too.
                foreach (var rest in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The kill may cut the last line short, so text that does not parse is passed
                    // over. A shortened number may still parse, which does no harm because just
                    // the count of entries is used.
                    if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) printed.Add(n);
                }
            }

            var log = new Logger();
            // Opened and closed once so that a line torn by the kill is cleared away before the
            // file is parsed.
            using (new AnalyticsClient(dir.Path, log)) { }
            var stored = AnalyticsQueueFile.Lines(dir.Path).ConvertAll(l => l.GetProperty("properties").GetProperty("i").GetInt32());
            // Counting up from 0 without a hole: at most the end of the stream may be missing, not
            // something in its middle.
            Assert.Equal(Enumerable.Range(0, stored.Count), stored);
            // More may be stored than was reported, since the kill can fall between the write and
            // the report; fewer would mean that LogEvent returned before its event was on disk.
            Assert.True(stored.Count >= printed.Count, $"killed after {killAfter}: {printed.Count} returned, {stored.Count} on disk");
            // One writer can leave at most the line it was writing unfinished.
            Assert.True(CountContaining(log, "damaged") <= 1);
        }
    }
}
