/*
 * Drives the analytics client from logged event to stored event and judges the outcome by the
 * collector's counts, the client's pending count and the log. Events queue in a temporary folder,
 * and sending starts once the client has both an endpoint and its Initialize call. Sending goes on
 * in the background, so tests poll with WaitUntil before they assert. The server plays the moves
 * given to its constructor first, then answers with Otherwise. Fast options really wait, but
 * briefly; Timed options hand the waits to RecordedWaits, which can park the uploader after a
 * known number so that counts stay still while they are read.
 */
using System.Globalization;
using System.Text;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;
using static Brickwork.Services.Tests.AnalyticsTestKit;

namespace Brickwork.Services.Tests;

/// <summary>The uploader against a real HTTP server on loopback that fails, stalls and recovers.</summary>
public class AnalyticsUploadTests
{
    /// <summary>
    /// Gives each event its number as property i, from `from` up to `from + count - 1`, so the
    /// server's Numbers can be compared with a plain range. From 45 with a count of 30 gives 45 to
    /// 74, which follows on from 0 to 44 without a gap.
    /// </summary>
    private static void LogNumbered(AnalyticsClient c, int from, int count)
    {
        for (int i = from; i < from + count; i++) c.LogEvent("e", new AnalyticsProperties().Add("i", i));
    }

    /// <summary>
    /// StoreAndStall is the move that makes this hard: the server keeps the batch but the client
    /// gets no answer within its 1.5 s timeout, so it must send the batch again. Only the event ids
    /// let the server tell the repeat from new events.
    /// </summary>
    [Fact]
    public void ThroughFailuresStallsAndRecovery_EveryEventArrivesExactlyOnceById()
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer(
            ServerMove.Unavailable, ServerMove.Reset, ServerMove.StoreAndStall, ServerMove.TooMany,
            ServerMove.ServerError, ServerMove.Unauthorized, ServerMove.Reset);
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("key-123");
        LogNumbered(client, 0, 45);
        // Waits until all seven scripted moves are used up, so the second lot of events is logged
        // when nothing but normal answers remain.
        Assert.True(WaitUntil(() => server.MovesLeft == 0), "the server's failures were never all tried");
        LogNumbered(client, 45, 30);

        // 45 and 30 events make 75. Both sides are checked, since an empty queue alone would not
        // show that the events reached the server.
        Assert.True(WaitUntil(() => client.PendingCount == 0 && server.Stored.Count == 75), $"pending {client.PendingCount}, stored {server.Stored.Count}");
        Assert.Equal(Enumerable.Range(0, 75), server.Numbers);
        Assert.True(server.Duplicates > 0, "the stalled batch should have come again");
        Assert.All(server.BatchSizes, n => Assert.InRange(n, 1, 30));
        Assert.All(server.Keys, k => Assert.Equal("key-123", k));
        // Seven failures in a row count as one outage: one line when it begins and one when it
        // ends, not one per attempt.
        Assert.Equal(1, CountContaining(log, "Analytics upload failed"));
        Assert.Equal(1, CountContaining(log, "Analytics upload works again."));
        // Everything delivered: the queue file is empty again.
        Assert.True(WaitUntil(() => new FileInfo(AnalyticsQueueFile.PathIn(dir.Path)).Length == 0));
    }

    [Theory]
    [InlineData("none", "", 0)]        // nothing is uploaded: a missing key misses nothing
    [InlineData("before", "", 1)]
    [InlineData("after", "", 1)]       // an endpoint set once the client runs
    [InlineData("before", "k", 0)]
    public void AnEmptyKey_IsWarnedOfOnlyWhenThereIsSomewhereToUpload(string endpointWhen, string key, int warnings)
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer();
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        if (endpointWhen == "before") client.SetServerEndpoint(server.Endpoint);
        client.Initialize(key);
        if (endpointWhen == "after") client.SetServerEndpoint(server.Endpoint);
        // Read without polling, so the warning has to be logged before Initialize or
        // SetServerEndpoint returns, whichever of them completes the pair.
        Assert.Equal(warnings, CountContaining(log, "Analytics:ApiKey is empty"));
    }

    /// <summary>
    /// The poison event stands eleventh of 21, and all 21 fit into one batch of 30. The server's
    /// refusal therefore hits good events too, and the client has to narrow it down to the one at
    /// fault.
    /// </summary>
    [Fact]
    public void EventTheServerRefuses_IsDroppedAlone_AndTheOthersArrive()
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer();
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        LogNumbered(client, 0, 10);
        client.LogEvent(LoopbackAnalyticsServer.PoisonEvent);
        LogNumbered(client, 10, 10);
        // Logged before the client was initialised: kept and sent once it is.
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("k");

        Assert.True(WaitUntil(() => client.PendingCount == 0), $"pending {client.PendingCount}");
        Assert.Equal(Enumerable.Range(0, 20), server.Numbers);
        Assert.DoesNotContain(LoopbackAnalyticsServer.PoisonEvent, server.Stored.Values);
        Assert.Equal(1, CountContaining(log, "refused event \"poison\""));
    }

    /// <summary>
    /// In each layout a P is a refused event and a dot a good one. All ten are queued before the
    /// client is initialised, so a place in the string is also the event's place in the first
    /// batch.
    /// </summary>
    [Theory]
    [InlineData("P.........")]   // first: nothing was accepted before it
    [InlineData("PP........")]   // two in a row at the head
    [InlineData("....PP....")]
    [InlineData(".........P")]   // last: the server took the others around it
    public void EventsTheServerRefuses_AreDroppedAlone_WhereverTheyStand(string layout)
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer();
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        // The drop is said while the event is still queued, so whoever sees the queue empty sees the line.
        var pendingWhenSaid = new List<int>();
        // The sink runs on the thread that logs the line, while the test thread reads the list
        // later, hence the lock on both sides.
        log.AddSink(new WhenSaid("refused event \"poison\"", () => { lock (pendingWhenSaid) pendingWhenSaid.Add(client.PendingCount); }));
        int good = 0;
        foreach (char c in layout)
        {
            // Only good events take a number, so the expected range has no holes: "....PP...."
            // leaves good at 8 and expects 0 to 7 on the server and two refusals in the log.
            if (c == 'P') client.LogEvent(LoopbackAnalyticsServer.PoisonEvent);
            else LogNumbered(client, good++, 1);
        }
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("k");

        Assert.True(WaitUntil(() => client.PendingCount == 0), $"pending {client.PendingCount}");
        Assert.Equal(Enumerable.Range(0, good), server.Numbers);
        Assert.DoesNotContain(LoopbackAnalyticsServer.PoisonEvent, server.Stored.Values);
        Assert.Equal(layout.Count(c => c == 'P'), CountContaining(log, "refused event \"poison\""));
        lock (pendingWhenSaid) Assert.All(pendingWhenSaid, n => Assert.True(n > 0, "the event had left the queue before its drop was said"));
        // Refusals at the head of the queue, before anything was accepted, must not be mistaken
        // for a server that refuses everything.
        Assert.Equal(0, CountContaining(log, "accepts none"));
    }

    /// <summary>
    /// Runs the action inside Write, so the action sees the client's state at the moment the line
    /// is logged and not at some later poll.
    /// </summary>
    private sealed class WhenSaid(string part, Action action) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (message.Contains(part, StringComparison.Ordinal)) action();
        }
    }

    // A collector that caps its batches answers 413 to a bigger one. Halving without a wait and growing
    // back to the full batch after every success sent each batch five times, as fast as the server answered.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 700)]   // a cap on the body's bytes: about four events
    public void AServerThatCapsItsBatches_GetsBatchesOfTheSizeItTakes_AfterBackingOffWhileShrinking(int maxEvents, int maxBytes)
    {
        using var dir = new TempFolder();
        // This client is never initialised, so it sends nothing; disposing it leaves 60 events in
        // the folder for the next client to pick up. The backlog is there before the first
        // request, so batches start at the full 30.
        using (var earlier = new AnalyticsClient(dir.Path, new Logger())) LogNumbered(earlier, 0, 60);
        // A zero in the test data turns that cap off, so each row tries one kind of cap alone.
        using var server = new LoopbackAnalyticsServer
        {
            MaxEventsPerRequest = maxEvents > 0 ? maxEvents : null,
            MaxBodyBytes = maxBytes > 0 ? maxBytes : null,
        };
        // With 1000 free waits none is ever held here; the object only records how long the
        // uploader asked to wait.
        var waits = new RecordedWaits(free: 1000);
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Timed(waits));
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("k");
        Assert.True(WaitUntil(() => client.PendingCount == 0), $"pending {client.PendingCount} after {server.Requests} requests");

        Assert.Equal(Enumerable.Range(0, 60), server.Numbers);
        // Found once (at most five halvings from 30), then remembered: every later batch is one the server takes.
        Assert.InRange(server.TooLarge, 1, 5);
        // One wait for each 413 and none otherwise: shrinking must back off, and a batch that was
        // accepted must not cost a wait.
        Assert.Equal(server.TooLarge, waits.Waits.Count);
        var w = waits.Waits;
        // 0.8 s is the initial back-off of 1 s less the 20 % spread.
        Assert.All(w, x => Assert.True(x >= TimeSpan.FromSeconds(0.8), $"waited only {x}"));
        // Halving finds at least half the cap (about four events for the byte cap).
        int accepted = server.Requests - server.TooLarge, perBatch = maxEvents > 0 ? maxEvents : 4;
        // Batches of at least half the cap need at most twice the ideal number of requests, plus
        // one for a remainder. For a cap of 4 that is 2 * 60 / 4 + 1 = 31.
        Assert.True(accepted <= 2 * 60 / perBatch + 1, $"{accepted} accepted requests");
        Assert.Equal(0, CountContaining(log, "dropped"));
    }

    /// <summary>
    /// A refusal of one event normally drops it, but when no event gets through the fault lies with
    /// the address or the server, and dropping would empty the queue for nothing.
    /// </summary>
    [Theory]
    [InlineData("404 Not Found")]
    [InlineData("400 Bad Request")]
    public void AServerThatRefusesEverything_LosesNoEvent_BacksOff_AndIsWarnedOfOnce(string status)
    {
        using var dir = new TempFolder();
        // 26 events left by an earlier run, 4 more in this one.
        using (var earlier = new AnalyticsClient(dir.Path, new Logger())) LogNumbered(earlier, 0, 26);
        using var server = new LoopbackAnalyticsServer { Otherwise = ServerMove.Refuse, RefuseStatus = status };
        // Three waits pass and the fourth is held, so the uploader stands still once four are
        // recorded and the counts below cannot move while they are read.
        var waits = new RecordedWaits(free: 3);
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Timed(waits));
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("k");
        LogNumbered(client, 26, 4);
        Assert.True(WaitUntil(() => waits.Waits.Count == 4), $"{waits.Waits.Count} back-offs after {server.Requests} requests, {client.PendingCount} pending");

        Assert.Equal(30, client.PendingCount);
        // One halving and one other event to find out, then one event per back-off.
        Assert.InRange(server.Requests, 4, 12);
        var w = waits.Waits;
        Assert.All(w, x => Assert.True(x >= TimeSpan.FromSeconds(0.8), $"waited only {x}"));
        // Doubling from 1 s puts the fourth wait between 6.4 and 8 s against at most 1 s for the
        // first, so the random spread cannot upset the comparison.
        Assert.True(w[3] > w[0], "the back-off does not grow");
        Assert.Equal(1, CountContaining(log, "accepts none: check Analytics:Endpoint"));
        Assert.Equal(0, CountContaining(log, "dropped"));

        // The address put right: everything arrives.
        server.Otherwise = ServerMove.Accept;
        // The server must accept before the held wait is released, or the next request would meet
        // another refusal. Free(100) releases that wait and lets the following 99 pass.
        waits.Free(100);
        Assert.True(WaitUntil(() => client.PendingCount == 0), $"pending {client.PendingCount}");
        Assert.Equal(Enumerable.Range(0, 30), server.Numbers);
        Assert.Equal(1, CountContaining(log, "Analytics upload works again."));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("a date gone by", 0)]
    [InlineData("30", 30)]       // longer than the client's own: honoured
    public void RetryAfter_MayLengthenTheBackOff_NeverShortenIt_AndFailuresAreLoggedOnceWithACount(string retryAfter, int askedSeconds)
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer { Otherwise = ServerMove.Busy };
        // Attribute arguments must be constants, so the past date is named in the test data and
        // worked out here, in the HTTP date format.
        server.RetryAfter = retryAfter == "a date gone by" ? DateTime.UtcNow.AddHours(-1).ToString("R", CultureInfo.InvariantCulture) : retryAfter;
        // Five waits pass and the sixth is held, which fixes the run at six failed requests.
        var waits = new RecordedWaits(free: 5);
        var log = new Logger();
        var options = Timed(waits);
        using var client = new AnalyticsClient(dir.Path, log, options);
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize("k");
        LogNumbered(client, 0, 3);
        Assert.True(WaitUntil(() => waits.Waits.Count == 6), $"{waits.Waits.Count} back-offs after {server.Requests} requests");

        // One request per wait, each wait at least the client's back-off (1, 2, 4, 8, 8, 8 s less 20 % spread).
        Assert.Equal(6, server.Requests);
        var w = waits.Waits;
        for (int i = 0; i < w.Count; i++)
        {
            // The back-off doubles with each failure up to the maximum: for i = 2 the floor is 0.8
            // * 4 = 3.2 s, and for i = 5 it is 0.8 * min(32, 8) = 6.4 s.
            double floor = 0.8 * Math.Min(options.InitialBackoff.TotalSeconds * (1 << i), options.MaxBackoff.TotalSeconds);
            Assert.True(w[i].TotalSeconds >= Math.Max(floor, askedSeconds), $"wait {i} was {w[i]}");
            // When the server asks for 30 s, both bounds are 30, so the wait must be exactly that:
            // the spread may not shorten it, and the client's 8 s maximum does not cap it.
            Assert.True(w[i] <= TimeSpan.FromSeconds(Math.Max(askedSeconds, options.MaxBackoff.TotalSeconds)), $"wait {i} was {w[i]}");
        }
        Assert.Equal(1, CountContaining(log, "Analytics upload failed"));

        server.Otherwise = ServerMove.Accept;
        waits.Free(100);
        Assert.True(WaitUntil(() => client.PendingCount == 0));
        // Read as soon as the queue is empty, so the recovery line has to be logged before the
        // pending count reaches zero.
        Assert.Equal(1, CountContaining(log, "It had failed 6 times in a row."));
        // The whole outage costs two lines, one at its start and one at its end.
        Assert.Equal(2, log.Recent.Count(l => l.Contains("Analytics", StringComparison.Ordinal)));
    }

    [Fact]
    public void AfterARestart_TheUploadResumesWithWhatIsLeft_AndDeliveredEventsDoNotComeAgain()
    {
        using var dir = new TempFolder();
        using (var down = new LoopbackAnalyticsServer(ServerMove.Accept, ServerMove.Accept) { Otherwise = ServerMove.ServerError })
        using (var client = new AnalyticsClient(dir.Path, new Logger(), Fast(maxBatch: 5)))
        {
            LogNumbered(client, 0, 17);
            client.SetServerEndpoint(down.Endpoint);
            client.Initialize("k");
            // Two accepted batches of 5 store events 0 to 9. Waiting for a fourth request shows
            // that the client has moved on from the second answer, so no delivered event is still
            // in doubt when it is disposed.
            Assert.True(WaitUntil(() => down.Stored.Count == 10 && down.Requests > 3));
        }

        using var up = new LoopbackAnalyticsServer();
        using (var client = new AnalyticsClient(dir.Path, new Logger(), Fast(maxBatch: 5)))
        {
            // Checked before Initialize: the 17 - 10 = 7 events left over are loaded from the
            // folder when the client is constructed.
            Assert.Equal(7, client.PendingCount);
            client.SetServerEndpoint(up.Endpoint);
            client.Initialize("k");
            Assert.True(WaitUntil(() => client.PendingCount == 0));
        }
        Assert.Equal(Enumerable.Range(10, 7), up.Numbers);
        Assert.Equal(0, up.Duplicates);
    }

    [Fact]
    public void ApiKey_AppearsInNoFileOfTheDataFolder_NorInTheLog()
    {
        const string key = "sk-live-9f86d081884c7d65";
        using var dir = new TempFolder();
        // Starts with an Unauthorized answer, so the log and files are also checked after a
        // failure that concerns the key itself.
        using var server = new LoopbackAnalyticsServer(ServerMove.Unauthorized, ServerMove.Unavailable);
        var log = new Logger();
        // The log file goes into the data folder so that the scan below covers it along with the
        // client's own files.
        log.AddSink(new FileSink(Path.Combine(dir.Path, "brickwork.log")));
        using (var client = new AnalyticsClient(dir.Path, log, Fast()))
        {
            client.SetServerEndpoint(server.Endpoint);
            client.SetDebugLogging(true);
            client.SetAutomaticSessionTracking(true);
            client.Initialize(key);
            LogNumbered(client, 0, 5);
            // Only five events are logged by hand, so at least one more has to come from the
            // client itself, with automatic session tracking switched on.
            Assert.True(WaitUntil(() => client.PendingCount == 0 && server.Stored.Count >= 6));
            LogNumbered(client, 5, 2);
        }

        // Shows that the key was really in use; without this, and the two checks that the files
        // exist, the search could pass by finding nothing to search.
        Assert.Contains(key, server.Keys);
        var needle = Encoding.UTF8.GetBytes(key);
        var files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith("brickwork.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("queue.jsonl", StringComparison.Ordinal));
        foreach (var f in files) Assert.True(File.ReadAllBytes(f).AsSpan().IndexOf(needle) < 0, f + " holds the API key");
        Assert.DoesNotContain(log.Recent, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://collector.invalid/v1/events", true)]
    [InlineData("http://127.0.0.1:9/v1/events", true)]
    [InlineData("http://localhost:9/v1/events", true)]
    [InlineData("http://collector.invalid/v1/events", false)]
    [InlineData("ftp://collector.invalid/events", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Endpoint_IsUsedOnlyWhenHttpsOrLoopbackHttp(string endpoint, bool uploads)
    {
        using var dir = new TempFolder();
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        client.SetServerEndpoint(endpoint);
        client.Initialize("k");
        // Only the decision to upload is tested, so no server needs to answer at these addresses.
        Assert.Equal(uploads, client.IsUploading);
        // The text leaves out its first letter, so it matches whether that word starts with a
        // capital or not. An empty endpoint just means no uploading, and no warning is expected
        // for it.
        if (!uploads && endpoint.Length > 0) Assert.Equal(1, CountContaining(log, "tay on this machine"));
    }
    // A loopback endpoint whose certificate nobody vouches for: the log says why the connection failed
    // (the certificate), on one line, not the outer "see inner exception".
    [Fact]
    public async Task ASelfSignedEndpoint_IsLoggedWithTheReasonUnderneath_OnOneLine()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key, System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // On Windows, SslStream cannot serve with the in-memory key that CreateSelfSigned
        // attaches, so the certificate is exported and loaded again.
        using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        // Port 0 lets the system choose a free port, which is read back below to build the
        // endpoint.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(async () =>
        {
            // Each retry of the client opens a new connection and breaks off the handshake. That
            // exception is swallowed so the loop can accept the next attempt; once stop is
            // cancelled, the waiting accept ends and so does the loop.
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var socket = await listener.AcceptTcpClientAsync(stop.Token);
                    using var tls = new System.Net.Security.SslStream(socket.GetStream());
                    await tls.AuthenticateAsServerAsync(cert);
                }
                catch (Exception) when (!stop.IsCancellationRequested) { }
                catch (OperationCanceledException) { }
            }
        });
        try
        {
            using var dir = new TempFolder();
            var log = new Logger();
            using var client = new AnalyticsClient(dir.Path, log, Fast());
            client.SetServerEndpoint($"https://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/v1/events");
            client.Initialize("k");
            client.LogEvent("e");
            Assert.True(WaitUntil(() => CountContaining(log, "Analytics upload failed") > 0), string.Join("\n", log.Recent));
            var line = log.Recent.First(l => l.Contains("Analytics upload failed", StringComparison.Ordinal));
            Assert.Contains("The SSL connection could not be established: ", line);
            // Searches only after the outer message, so the word must come from the underlying
            // reason.
            Assert.Contains("certificate", line[line.IndexOf("established: ", StringComparison.Ordinal)..]);
            Assert.DoesNotContain("inner exception", line);
            Assert.DoesNotContain("\n", line);
            // A failed connection says nothing about the event, so it stays queued.
            Assert.Equal(1, client.PendingCount);
        }
        finally
        {
            // Cancelling comes before stopping the listener, so the pending accept ends through
            // its token and not with a socket error. The bounded wait then brings out any error of
            // the serving task without hanging the test run.
            stop.Cancel();
            listener.Stop();
            await serving.WaitAsync(TimeSpan.FromSeconds(5));
        }
    }
}
