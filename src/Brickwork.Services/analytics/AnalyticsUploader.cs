using System.Net.Http.Headers;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Analytics;

/// <summary>
/// Sends the queue's oldest events to the server in batches on a background task. An event leaves
/// the queue only after a 2xx answer, or when the server refuses that one event alone with a 4xx
/// while it accepts others: a refused batch is halved until the refused event stands alone, and then
/// one other event is sent by itself. If the server takes that one, the lone event was the fault and
/// is dropped; if it refuses that too, the server refuses everything (a wrong endpoint, a collector
/// that is down behind a 404) and nothing is dropped: the uploader backs off like after any failure.
/// A 413 (the batch is too large) halves the batch after a back-off, and the smaller size holds for
/// the rest of the run: a collector with a cap sees a few refused requests, then only batches it takes.
/// Network errors, timeouts, 5xx, 408, 429, refused keys (401, 403) and redirects are retried with a
/// capped exponential back-off, which the server's Retry-After may lengthen but never shorten. Every
/// event carries an id, so an event that the server took but did not confirm, or that was sent
/// alone to test the server, can be sent again safely: the server keeps it once.
/// </summary>
internal sealed class AnalyticsUploader : IDisposable
{
    /// <summary>The request header that carries the API key (it is sent nowhere else).</summary>
    public const string ApiKeyHeader = "X-Api-Key";

    private enum Outcome
    {
        Accepted,
        Refused,
        Retry,
    }

    private readonly record struct Result(Outcome Kind, int Status, TimeSpan? RetryAfter, string Reason);

    private readonly AnalyticsQueue queue;
    private readonly Uri endpoint;
    private readonly string apiKey;
    private readonly AnalyticsOptions options;
    private readonly Logger log;
    private readonly Func<bool> debug;
    private readonly HttpClient http;
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();
    private readonly Random jitter = new();
    private readonly Task loop;
    // One warning of each kind per run of failures, and one line with their count when it ends.
    private bool warnedFailing;
    private bool warnedRefusing;

    public AnalyticsUploader(AnalyticsQueue queue, Uri endpoint, string apiKey, AnalyticsOptions options, Logger log, Func<bool> debug)
    {
        this.queue = queue;
        this.endpoint = endpoint;
        this.apiKey = apiKey;
        this.options = options;
        this.log = log;
        this.debug = debug;
        // No redirects: a custom key header would follow them to whatever host they name.
        http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = options.RequestTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        loop = Task.Run(RunAsync);
    }

    /// <summary>Failed attempts in a row so far (0 after a success).</summary>
    public int Failures { get; private set; }

    /// <summary>Tells the uploader that new events are waiting.</summary>
    public void Kick()
    {
        try { wake.Release(); }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        var token = stop.Token;
        // The largest batch the server takes, as far as its 413s have told: remembered for the run.
        int sizeCap = options.MaxBatchEvents;
        int bytesCap = options.MaxBatchBytes;
        int limit = sizeCap;
        // The oldest event, refused alone: it waits for the server to accept some other event.
        AnalyticsQueue.Record suspect = default;
        bool hasSuspect = false;
        int refusedStatus = 0;
        // The server refused all it was sent last time: test it with one event, not a whole halving.
        bool refusing = false;
        // The server accepted part of a halved batch: it takes events, so one it refuses alone is at fault.
        // Only a halving's requests count (they follow each other without a wait); a full batch accepted ends it.
        bool acceptedWhileHalving = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                bool probing = hasSuspect || refusing;
                List<AnalyticsQueue.Record> batch;
                if (probing)
                {
                    if (!queue.TryPeekNewest(hasSuspect ? suspect : default, out var other))
                    {
                        if (hasSuspect)
                        {
                            // Nothing else to test the server with: keep the event, try again later.
                            hasSuspect = false;
                            await FailedAsync(new Result(Outcome.Refused, refusedStatus, null, $"HTTP {refusedStatus} for the only waiting event"), refusedAll: true, token).ConfigureAwait(false);
                        }
                        refusing = false;
                        continue;
                    }
                    batch = new List<AnalyticsQueue.Record>(1) { other };
                }
                else
                {
                    batch = queue.PeekBatch(limit, bytesCap);
                }
                if (batch.Count == 0)
                {
                    await wake.WaitAsync(token).ConfigureAwait(false);
                    if (options.BatchDelay > TimeSpan.Zero) await options.Delay(options.BatchDelay, token).ConfigureAwait(false);
                    continue;
                }

                Result result;
                try
                {
                    result = await SendAsync(batch, token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    result = new Result(Outcome.Retry, 0, null, e.GetType().Name + ": " + WhyFailed(e));
                }

                var last = batch[^1];
                switch (result.Kind)
                {
                    case Outcome.Accepted when probing:
                        // The server takes events: the one it refused alone was at fault. The test
                        // event stays queued and goes again with its batch.
                        if (hasSuspect && queue.IsOldest(suspect))
                        {
                            // Said before it leaves, like the recovery: whoever sees the queue empty sees the line.
                            LogDropped(suspect, refusedStatus);
                            queue.RemoveThrough(suspect);
                        }
                        hasSuspect = refusing = false;
                        Succeeded();
                        limit = sizeCap;
                        break;

                    case Outcome.Accepted:
                        // The recovery is settled (and said) before the queue is seen to empty.
                        Succeeded();
                        if (debug()) log.Info($"Analytics: delivered {batch.Count} events (seq {batch[0].Seq}–{last.Seq}).");
                        queue.RemoveThrough(last);
                        acceptedWhileHalving = limit < sizeCap;
                        limit = sizeCap;
                        break;

                    case Outcome.Refused when probing:
                        // Refused alone, and another event refused too: the server refuses everything.
                        hasSuspect = acceptedWhileHalving = false;
                        refusing = true;
                        limit = sizeCap;
                        await FailedAsync(result, refusedAll: true, token).ConfigureAwait(false);
                        break;

                    case Outcome.Refused when batch.Count > 1 && result.Status == 413:
                        // Too large: the server takes no batch this big, now or later in the run. It is
                        // asked again with half, after the back-off, so a cap costs a few requests, not a storm.
                        sizeCap = limit = Math.Max(1, batch.Count / 2);
                        bytesCap = Math.Min(bytesCap, Math.Max(1, BodyBytes(batch) - 1));
                        await FailedAsync(result with { Reason = $"HTTP 413: the server takes no batch of {batch.Count} events; sending at most {sizeCap} from now on" }, refusedAll: false, token).ConfigureAwait(false);
                        break;

                    case Outcome.Refused when batch.Count > 1:
                        // Halve until the refused event stands alone; the others go through.
                        limit = Math.Max(1, batch.Count / 2);
                        if (debug()) log.Info($"Analytics: the server refused a batch of {batch.Count} with HTTP {result.Status}; trying {limit}.");
                        break;

                    case Outcome.Refused when acceptedWhileHalving:
                        LogDropped(last, result.Status);
                        queue.RemoveThrough(last);
                        acceptedWhileHalving = false;
                        limit = sizeCap;
                        break;

                    case Outcome.Refused:
                        // Nothing accepted yet: a bad event, or a server that takes none? One other event tells.
                        suspect = batch[0];
                        hasSuspect = true;
                        refusedStatus = result.Status;
                        break;

                    default:
                        hasSuspect = acceptedWhileHalving = false;
                        await FailedAsync(result, refusedAll: false, token).ConfigureAwait(false);
                        break;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    // The request body of the batch, as AnalyticsWire.BuildBody makes it.
    private static int BodyBytes(List<AnalyticsQueue.Record> batch)
    {
        int size = AnalyticsWire.BatchEnvelopeBytes - 1;
        for (int i = 0; i < batch.Count; i++) size += batch[i].Line.Length;
        return size;
    }

    private void LogDropped(in AnalyticsQueue.Record refused, int status) =>
        log.Warning($"Analytics server refused event \"{refused.EventName}\" (seq {refused.Seq}) with HTTP {status}; it was dropped.");

    private void Succeeded()
    {
        if (Failures > 0 && (warnedFailing || warnedRefusing)) log.Info($"Analytics upload works again. It had failed {Failures} times in a row.");
        warnedFailing = warnedRefusing = false;
        Failures = 0;
    }

    private Task FailedAsync(in Result result, bool refusedAll, CancellationToken token)
    {
        Failures++;
        // The server may ask for a longer wait, never for a shorter one: a Retry-After of 0 or a
        // date gone by would otherwise turn the back-off off.
        var wait = Backoff(Failures);
        if (result.RetryAfter is TimeSpan asked && asked > wait) wait = asked;
        if (refusedAll && !warnedRefusing)
        {
            log.Warning($"Analytics server refuses the events ({result.Reason}) and accepts none: check Analytics:Endpoint. They stay queued and are sent again later.");
            warnedRefusing = true;
        }
        else if (!refusedAll && !warnedFailing)
        {
            log.Warning($"Analytics upload failed ({result.Reason}); the events stay queued and are sent again later.");
            warnedFailing = true;
        }
        if (debug()) log.Info($"Analytics: attempt {Failures} failed ({result.Reason}); next in {wait.TotalSeconds:0.##} s.");
        return options.Delay(wait, token);
    }

    private TimeSpan Backoff(int failures)
    {
        double seconds = options.InitialBackoff.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 30));
        seconds = Math.Min(seconds, options.MaxBackoff.TotalSeconds);
        // A little spread, so many clients that failed together do not come back together.
        seconds *= 0.8 + 0.2 * jitter.NextDouble();
        return TimeSpan.FromSeconds(seconds);
    }

    private async Task<Result> SendAsync(List<AnalyticsQueue.Record> batch, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new ByteArrayContent(AnalyticsWire.BuildBody(batch)),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        if (apiKey.Length > 0) request.Headers.TryAddWithoutValidation(ApiKeyHeader, apiKey);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return new Result(Outcome.Accepted, code, null, "");
            var retryAfter = RetryAfter(response);
            if (code is 401 or 403) return new Result(Outcome.Retry, code, retryAfter, $"HTTP {code}: the server refused the API key (Analytics:ApiKey)");
            if (code is 408 or 429 || code >= 500) return new Result(Outcome.Retry, code, retryAfter, $"HTTP {code}");
            if (code is >= 300 and < 400) return new Result(Outcome.Retry, code, retryAfter, $"HTTP {code}: the endpoint redirects; set Analytics:Endpoint to the final address");
            if (code >= 400) return new Result(Outcome.Refused, code, null, $"HTTP {code}");
            return new Result(Outcome.Retry, code, retryAfter, $"HTTP {code}");
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return new Result(Outcome.Retry, 0, null, $"no answer within {options.RequestTimeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return new Result(Outcome.Retry, 0, null, WhyFailed(e));
        }
        catch (IOException e)
        {
            return new Result(Outcome.Retry, 0, null, WhyFailed(e));
        }
    }

    /// <summary>
    /// The failure and what lies under it, on one line: "The SSL connection could not be established:
    /// The remote certificate is invalid …" instead of the outer message's "see inner exception".
    /// </summary>
    internal static string WhyFailed(Exception e)
    {
        var line = new System.Text.StringBuilder();
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            string m = x.Message.Trim();
            foreach (var tail in new[] { ", see inner exception.", " See the inner exception for details.", ", see inner exception" })
                if (m.EndsWith(tail, StringComparison.Ordinal)) m = m[..^tail.Length];
            m = m.TrimEnd('.');
            // An inner message that only repeats the outer one adds nothing.
            if (m.Length == 0 || line.ToString().Contains(m, StringComparison.Ordinal)) continue;
            if (line.Length > 0) line.Append(": ");
            line.Append(m);
        }
        return line.ToString().ReplaceLineEndings(" ");
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header == null) return null;
        TimeSpan? wait = header.Delta;
        if (wait == null && header.Date is DateTimeOffset at) wait = at - options.Clock.GetUtcNow();
        // Nothing to wait for (0, or a date gone by): the client's own back-off stands.
        if (wait == null || wait <= TimeSpan.Zero) return null;
        return wait > options.MaxRetryAfter ? options.MaxRetryAfter : wait;
    }

    /// <summary>Stops the uploader; what it has not delivered stays queued for the next run.</summary>
    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
        if (Failures > 0) log.Info($"Analytics upload stopped after {Failures} failed attempts in a row; {queue.Count} events stay queued for the next run.");
    }
}
