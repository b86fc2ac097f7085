using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Brickwork.Testing;

/// <summary>What the server does with one request.</summary>
public enum ServerMove
{
    /// <summary>Store the events and answer 200.</summary>
    Accept,

    /// <summary>Answer 503 with Retry-After: 1.</summary>
    Unavailable,

    /// <summary>Answer 503 without Retry-After.</summary>
    Overloaded,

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

    /// <summary>Refuse the request with <see cref="LoopbackAnalyticsServer.RefuseStatus"/> (a wrong address answers so to everything).</summary>
    Refuse,

    /// <summary>Answer 503 with the Retry-After header <see cref="LoopbackAnalyticsServer.RetryAfter"/>.</summary>
    Busy,
}

/// <summary>
/// A minimal HTTP/1.1 analytics server on 127.0.0.1 over a raw socket, so a test can make it fail,
/// stall and recover at will. It keeps events by id (duplicates counted, not stored twice), as a real
/// collector would, and answers 400 to any batch that holds an event named <see cref="PoisonEvent"/>.
/// A long run (the soak) keeps only the events' ids and seqs, in sets sized up front, so that the
/// server's own bookkeeping does not show as growth of the process's heap.
/// </summary>
public sealed class LoopbackAnalyticsServer : IDisposable
{
    public const string PoisonEvent = "poison";

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<ServerMove> script;
    private readonly Task acceptLoop;
    private readonly object gate = new();
    private readonly Dictionary<string, string> stored = new();
    private readonly Dictionary<string, int> numbers = new();
    private readonly List<int> batchSizes = new();
    private readonly List<string?> keys = new();
    private readonly HashSet<Guid> ids;
    private readonly HashSet<string> otherIds = new(); // a hand-written queue line's id
    private readonly HashSet<long> seqs;
    private readonly bool details = true;

    public LoopbackAnalyticsServer(params ServerMove[] script)
        : this(0, script)
    {
    }

    /// <summary>
    /// A server for a long run: what it does with request n (1-based) is <paramref name="plan"/>(n); it
    /// keeps the ids and seqs of up to <paramref name="expectedEvents"/> events without growing, and
    /// no names, keys or batch sizes.
    /// </summary>
    public LoopbackAnalyticsServer(int expectedEvents, Func<int, ServerMove> plan)
        : this(expectedEvents)
    {
        Plan = plan ?? throw new ArgumentNullException(nameof(plan));
        details = false;
    }

    private LoopbackAnalyticsServer(int expectedEvents, params ServerMove[] script)
    {
        ids = new HashSet<Guid>(expectedEvents);
        seqs = new HashSet<long>(expectedEvents);
        this.script = new ConcurrentQueue<ServerMove>(script);
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Endpoint = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/v1/events";
        acceptLoop = Task.Run(AcceptLoop);
    }

    public string Endpoint { get; }

    /// <summary>What the server does once the script has run out.</summary>
    public ServerMove Otherwise { get; set; } = ServerMove.Accept;

    /// <summary>What the server does with request n (1-based) once the script has run out, unless <see cref="Healthy"/>; null: <see cref="Otherwise"/>.</summary>
    public Func<int, ServerMove>? Plan { get; set; }

    /// <summary>Set: the server accepts everything from now on, whatever the plan says.</summary>
    public bool Healthy
    {
        get => healthy;
        set => healthy = value;
    }

    private volatile bool healthy;

    /// <summary>The status of <see cref="ServerMove.Refuse"/>, with its reason phrase.</summary>
    public string RefuseStatus { get; set; } = "404 Not Found";

    /// <summary>Set: a batch of more events than this is answered 413 instead of accepted, as a collector with a cap does.</summary>
    public int? MaxEventsPerRequest { get; set; }

    /// <summary>Set: a request body larger than this many bytes is answered 413 instead of accepted.</summary>
    public int? MaxBodyBytes { get; set; }

    /// <summary>Requests answered 413 for their size.</summary>
    public int TooLarge { get; private set; }

    /// <summary>The Retry-After value of <see cref="ServerMove.Busy"/>.</summary>
    public string RetryAfter { get; set; } = "0";

    /// <summary>Event name by id, each id once.</summary>
    public Dictionary<string, string> Stored
    {
        get { lock (gate) return new Dictionary<string, string>(stored); }
    }

    /// <summary>The "i" property of every stored event that has one.</summary>
    public List<int> Numbers
    {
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

    /// <summary>Whether an event with this seq has been received.</summary>
    public bool Received(long seq)
    {
        lock (gate) return seqs.Contains(seq);
    }

    /// <summary>Requests answered other than with 200 (or not answered at all).</summary>
    public int Failed { get; private set; }

    public int Duplicates { get; private set; }
    public int Requests { get; private set; }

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
            _ = Task.Run(() => Serve(s));
        }
    }

    private async Task Serve(Socket socket)
    {
        using var stream = new NetworkStream(socket, ownsSocket: true);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request == null) return;
                var (headers, body) = request.Value;
                ServerMove move;
                lock (gate)
                {
                    Requests++;
                    if (details) keys.Add(headers.TryGetValue("x-api-key", out var k) ? k : null);
                    if (!script.TryDequeue(out move)) move = Healthy ? ServerMove.Accept : Plan?.Invoke(Requests) ?? Otherwise;
                    if (move != ServerMove.Accept) Failed++;
                }
                var events = ParseEvents(body);
                switch (move)
                {
                    case ServerMove.Accept:
                        if (events.Count > (MaxEventsPerRequest ?? int.MaxValue) || body.Length > (MaxBodyBytes ?? int.MaxValue))
                        {
                            lock (gate)
                            {
                                TooLarge++;
                                Failed++;
                            }
                            await Respond(stream, "413 Content Too Large", null);
                            break;
                        }
                        bool poisoned = events.Exists(e => e.Name == PoisonEvent);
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
                    case ServerMove.Overloaded:
                        await Respond(stream, "503 Service Unavailable", null);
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
                        try { while (await stream.ReadAsync(buf, stop.Token) > 0) { } }
                        catch (Exception e) when (e is IOException or OperationCanceledException) { }
                        return;
                    case ServerMove.Refuse:
                        await Respond(stream, RefuseStatus, null);
                        break;
                    case ServerMove.Busy:
                        await Respond(stream, "503 Service Unavailable", $"Retry-After: {RetryAfter}\r\n");
                        break;
                    case ServerMove.Reset:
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

    private void Store(List<(string Id, long Seq, string Name, int? I)> events)
    {
        lock (gate)
        {
            if (details) batchSizes.Add(events.Count);
            foreach (var (id, seq, name, i) in events)
            {
                if (Guid.TryParse(id, out var guid) ? !ids.Add(guid) : !otherIds.Add(id)) Duplicates++;
                seqs.Add(seq);
                if (!details) continue;
                stored.TryAdd(id, name);
                if (i is int n) numbers.TryAdd(id, n);
            }
        }
    }

    private static List<(string Id, long Seq, string Name, int? I)> ParseEvents(byte[] body)
    {
        var list = new List<(string, long, string, int?)>();
        using var doc = JsonDocument.Parse(body);
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
        {
            int? i = e.TryGetProperty("properties", out var p) && p.TryGetProperty("i", out var v) ? v.GetInt32() : null;
            list.Add((e.GetProperty("id").GetString()!, e.TryGetProperty("seq", out var seq) && seq.TryGetInt64(out var n) ? n : 0, e.GetProperty("event").GetString()!, i));
        }
        return list;
    }

    private async Task<(Dictionary<string, string> Headers, byte[] Body)?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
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
        var text = $"HTTP/1.1 {status}\r\nContent-Length: 0\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
