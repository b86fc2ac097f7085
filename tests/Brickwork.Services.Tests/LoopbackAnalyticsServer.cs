/*
 * Plays a scripted analytics collector on a loopback port, so tests can drive a client through
 * failures, stalls and retries and then check what arrived. The accept loop hands each connection
 * to its own Serve task, which reads requests one after another, takes the next scripted move for
 * each, and stores events or answers accordingly. Moves are used up one per request, not one per
 * connection, and Otherwise applies once they run out. Connection tasks share the recorded results
 * under a single lock, and the collection properties hand out copies, so a test can read them
 * while requests are still coming in.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Services.Tests;

/// <summary>What the server does with one request.</summary>
internal enum ServerMove
{
    /// <summary>Store the events and answer 200.</summary>
    Accept,

    /// <summary>Answer 503 with Retry-After: 1.</summary>
    Unavailable,

    /// <summary>Answer 429 with Retry-After: 0.</summary>
    TooMany,

    /// <summary>Answer 500 without Retry-After.</summary>
    ServerError,

    /// <summary>Answer 401 (the key refused).</summary>
    Unauthorized,

    /// <summary>Store the events, then never answer (the client times out and sends them again).</summary>
    StoreAndStall,

    /// <summary>Read the request and reset the connection without a word.</summary>
    Reset,
}

/// <summary>
/// A minimal HTTP/1.1 analytics server on 127.0.0.1 over a raw socket, so a test can make it fail,
/// stall and recover at will. It keeps events by id (duplicates counted, not stored twice), as a real
/// collector would, and answers 400 to any batch that holds an event named <see cref="PoisonEvent"/>.
/// </summary>
internal sealed class LoopbackAnalyticsServer : IDisposable
{
    public const string PoisonEvent = "poison";

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// One move is taken per request, in arrival order across all connections.
    /// </summary>
    private readonly ConcurrentQueue<ServerMove> script;
    private readonly Task acceptLoop;
    /// <summary>
    /// Guards stored, numbers, batchSizes and keys, which several connection tasks may touch at
    /// once. Both counters are also raised while it is held.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, string> stored = new();
    /// <summary>
    /// Keyed by event id rather than by number, so an event sent twice adds its number once, while
    /// two different events with the same number both show up.
    /// </summary>
    private readonly Dictionary<string, int> numbers = new();
    private readonly List<int> batchSizes = new();
    private readonly List<string?> keys = new();

    public LoopbackAnalyticsServer(params ServerMove[] script)
    {
        this.script = new ConcurrentQueue<ServerMove>(script);
        // Port 0 lets the system pick a free port. The real number is known only after Start, so
        // Endpoint has to be built after it.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Endpoint = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/v1/events";
        acceptLoop = Task.Run(AcceptLoop);
    }

    public string Endpoint { get; }

    /// <summary>What the server does once the script has run out.</summary>
    public ServerMove Otherwise { get; set; } = ServerMove.Accept;

    /// <summary>Event name by id, each id once.</summary>
    public Dictionary<string, string> Stored
    {
        get { lock (gate) return new Dictionary<string, string>(stored); }
    }

    /// <summary>The "i" property of every stored event that has one.</summary>
    public List<int> Numbers
    {
        // Sorted because events may arrive over several connections; a test can compare the result
        // with an ascending sequence.
        get
        {
            lock (gate)
            {
                var list = new List<int>(numbers.Values);
                list.Sort();
                return list;
            }
        }
    }

    public int Duplicates { get; private set; }
    public int Requests { get; private set; }

    /// <summary>
    /// Holds one entry per stored batch, counting events that were duplicates. Batches that were
    /// refused or reset leave no entry.
    /// </summary>
    public List<int> BatchSizes
    {
        get { lock (gate) return new List<int>(batchSizes); }
    }

    /// <summary>The API key header of every request, in order.</summary>
    public List<string?> Keys
    {
        get { lock (gate) return new List<string?>(keys); }
    }

    /// <summary>The moves still to come before the server accepts everything.</summary>
    public int MovesLeft => script.Count;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket s;
            try { s = await listener.AcceptSocketAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            // Not awaited, so a connection that is being stalled does not keep the loop from
            // accepting the client's next one.
            _ = Task.Run(() => Serve(s));
        }
    }

    private async Task Serve(Socket socket)
    {
        using var stream = new NetworkStream(socket, ownsSocket: true);
        try
        {
            // One connection can carry many requests: after an answered move the loop reads the
            // next one, and it ends when the client closes, the server stops, or the move itself
            // drops the connection.
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request == null) return;
                var (headers, body) = request.Value;
                ServerMove move;
                lock (gate)
                {
                    Requests++;
                    // A request without the header adds null, so the list keeps one entry per
                    // request.
                    keys.Add(headers.TryGetValue("x-api-key", out var k) ? k : null);
                    if (!script.TryDequeue(out move)) move = Otherwise;
                }
                var events = ParseEvents(body);
                switch (move)
                {
                    case ServerMove.Accept:
                        bool poisoned = events.Exists(e => e.Name == PoisonEvent);
                        // The whole batch is refused: with two good events and one poison event,
                        // none of the three is stored and no batch size is recorded.
                        if (poisoned)
                        {
                            await Respond(stream, "400 Bad Request", null);
                            break;
                        }
                        Store(events);
                        await Respond(stream, "200 OK", null);
                        break;
                    case ServerMove.Unavailable:
                        await Respond(stream, "503 Service Unavailable", "Retry-After: 1\r\n");
                        break;
                    case ServerMove.TooMany:
                        await Respond(stream, "429 Too Many Requests", "Retry-After: 0\r\n");
                        break;
                    case ServerMove.ServerError:
                        await Respond(stream, "500 Internal Server Error", null);
                        break;
                    case ServerMove.Unauthorized:
                        await Respond(stream, "401 Unauthorized", null);
                        break;
                    case ServerMove.StoreAndStall:
                        Store(events);
                        // Hold the connection open without an answer until the client gives up.
                        var buf = new byte[1];
                        // The read returns 0 when the client closes its side, and the stop token
                        // ends the wait on Dispose. Bytes that do arrive are thrown away.
                        try { while (await stream.ReadAsync(buf, stop.Token) > 0) { } }
                        catch (Exception e) when (e is IOException or OperationCanceledException) { }
                        return;
                    case ServerMove.Reset:
                        // Lingering with a zero timeout makes Close send a TCP reset instead of an
                        // orderly shutdown, so the client sees a broken connection rather than an
                        // end of stream.
                        socket.LingerState = new LingerOption(true, 0);
                        socket.Close();
                        return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    private void Store(List<(string Id, string Name, int? I)> events)
    {
        lock (gate)
        {
            batchSizes.Add(events.Count);
            foreach (var (id, name, i) in events)
            {
                // Only the first arrival of an id records its name and number. A batch of 3 sent
                // under StoreAndStall and again under Accept leaves 3 stored, 3 duplicates and
                // batch sizes 3, 3.
                if (!stored.TryAdd(id, name)) Duplicates++;
                else if (i is int n) numbers[id] = n;
            }
        }
    }

    private static List<(string Id, string Name, int? I)> ParseEvents(byte[] body)
    {
        var list = new List<(string, string, int?)>();
        using var doc = JsonDocument.Parse(body);
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
        {
            // Stays null when the event has no properties or no "i" among them, and Store then
            // leaves numbers alone.
            int? i = e.TryGetProperty("properties", out var p) && p.TryGetProperty("i", out var v) ? v.GetInt32() : null;
            list.Add((e.GetProperty("id").GetString()!, e.GetProperty("event").GetString()!, i));
        }
        return list;
    }

    /// <summary>
    /// Returns null when the client closes before a full request has arrived. Serve then ends the
    /// connection, and the partial request is not counted.
    /// </summary>
    private async Task<(Dictionary<string, string> Headers, byte[] Body)?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, so no byte of the body is
        // swallowed along with them.
        while (true)
        {
            int n = await stream.ReadAsync(one, stop.Token);
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon > 0) headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int got = 0;
        // One read may return only part of the body, so it repeats until Content-Length bytes are
        // in.
        while (got < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(got), stop.Token);
            if (n == 0) return null;
            got += n;
        }
        return (headers, body);
    }

    private async Task Respond(NetworkStream stream, string status, string? extraHeaders)
    {
        // The zero Content-Length tells the client that the answer ends here, so the connection
        // can serve another request. Extra headers must bring their own line ending; null adds
        // nothing.
        var text = $"HTTP/1.1 {status}\r\nContent-Length: 0\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept as well as reads and writes on open connections. Only
        // the accept loop is waited for, for at most two seconds; connection tasks finish on their
        // own.
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
