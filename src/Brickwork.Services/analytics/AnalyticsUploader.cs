using System.Net.Http.Headers;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;

namespace Brickwork.Services;

/// <summary>
/// Sends the queue's oldest events to the server in batches on a background task. An event leaves
/// the queue only after a 2xx answer, or when the server refuses that one event alone with a 4xx
/// (a refused batch is halved until the refused event stands alone, so nothing else is lost).
/// Network errors, timeouts, 5xx, 408, 429, refused keys (401, 403) and redirects are retried with a
/// capped exponential back-off, or after the server's Retry-After. Every event carries an id, so
/// a batch that the server took but did not confirm can be sent again safely.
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
        int limit = options.MaxBatchEvents;
        bool failing = false;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var batch = queue.PeekBatch(limit, options.MaxBatchBytes);
                if (batch.Count == 0)
                {
                    await wake.WaitAsync(token).ConfigureAwait(false);
                    if (options.BatchDelay > TimeSpan.Zero) await Task.Delay(options.BatchDelay, token).ConfigureAwait(false);
                    continue;
                }

                Result result;
                try
                {
                    result = await SendAsync(batch, token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    result = new Result(Outcome.Retry, 0, null, e.GetType().Name + ": " + e.Message);
                }

                long last = batch[^1].Seq;
                switch (result.Kind)
                {
                    case Outcome.Accepted:
                        queue.RemoveThrough(last);
                        if (failing) log.Info("Analytics upload works again.");
                        failing = false;
                        Failures = 0;
                        limit = options.MaxBatchEvents;
                        if (debug()) log.Info($"Analytics: delivered {batch.Count} events (seq {batch[0].Seq}–{last}).");
                        break;

                    case Outcome.Refused when batch.Count > 1:
                        // Halve until the refused event stands alone; the others go through.
                        limit = Math.Max(1, batch.Count / 2);
                        if (debug()) log.Info($"Analytics: the server refused a batch of {batch.Count} with HTTP {result.Status}; trying {limit}.");
                        break;

                    case Outcome.Refused:
                        queue.RemoveThrough(last);
                        limit = options.MaxBatchEvents;
                        log.Warning($"Analytics server refused event \"{batch[0].EventName}\" (seq {last}) with HTTP {result.Status}; it was dropped.");
                        break;

                    default:
                        Failures++;
                        var wait = result.RetryAfter ?? Backoff(Failures);
                        if (!failing)
                        {
                            log.Warning($"Analytics upload failed ({result.Reason}); the events stay queued and are sent again later.");
                            failing = true;
                        }
                        if (debug()) log.Info($"Analytics: attempt {Failures} failed ({result.Reason}); next in {wait.TotalSeconds:0.##} s.");
                        await Task.Delay(wait, token).ConfigureAwait(false);
                        break;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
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
            return new Result(Outcome.Retry, 0, null, e.Message);
        }
        catch (IOException e)
        {
            return new Result(Outcome.Retry, 0, null, e.Message);
        }
    }

    private TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header == null) return null;
        TimeSpan? wait = header.Delta;
        if (wait == null && header.Date is DateTimeOffset at) wait = at - DateTimeOffset.UtcNow;
        if (wait == null) return null;
        if (wait < TimeSpan.Zero) return TimeSpan.Zero;
        return wait > options.MaxRetryAfter ? options.MaxRetryAfter : wait;
    }

    /// <summary>Stops the uploader; what it has not delivered stays queued for the next run.</summary>
    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        http.Dispose();
    }
}
