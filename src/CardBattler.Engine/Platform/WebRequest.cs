using CardBattler.Engine.Core;

namespace CardBattler.Engine.Platform;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// A GET whose answer's content is not kept, only its outcome. It runs on a background task; its outcome
/// becomes visible when the main thread looks (yield it from a routine), so no game code runs on another thread.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    public const double DefaultTimeoutSeconds = 30;

    /// <summary>
    /// Replaces the network (tests): gets the address and a token that fires at the time limit,
    /// returns the status code; a fault means the server could not be reached.
    /// </summary>
    public static Func<string, CancellationToken, Task<int>>? Transport { get; set; }

    /// <summary>A transport that fails at once, as a machine with no network does.</summary>
    public static readonly Func<string, CancellationToken, Task<int>> Offline =
        (_, _) => Task.FromException<int>(new HttpRequestException("no network"));

    /// <summary>A transport that answers every request at once with the status code.</summary>
    public static Func<string, CancellationToken, Task<int>> Answering(int status) => (_, _) => Task.FromResult(status);

    static readonly List<string> sent = new();

    /// <summary>Every address a request was sent to, in order.</summary>
    public static IReadOnlyList<string> Sent
    {
        get { lock (sent) return sent.ToArray(); }
    }

    public static void ClearSent()
    {
        lock (sent) sent.Clear();
    }

    static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Each request carries its own limit.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    readonly object sync = new();
    readonly CancellationTokenSource cts = new();
    bool backgroundDone;
    bool disposed;
    bool timedOut;

    // Written by the background task, published on the main thread by Poll.
    volatile bool finished;
    WebRequestResult finishedResult;
    int finishedCode;
    string? finishedError;

    WebRequestResult result = WebRequestResult.InProgress;
    int responseCode;
    string? error;

    public string Url { get; }
    public double TimeoutSeconds { get; }

    public WebRequestResult Result { get { Poll(); return result; } }

    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int ResponseCode { get { Poll(); return responseCode; } }

    public string? Error { get { Poll(); return error; } }

    public bool IsDone { get { Poll(); return result != WebRequestResult.InProgress; } }

    /// <summary>True when the outcome came from the time limit.</summary>
    public bool TimedOut { get { Poll(); return result != WebRequestResult.InProgress && timedOut; } }

    public bool KeepWaiting => !IsDone;

    WebRequest(string url, double timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>Starts a GET. A silent server becomes a ConnectionError after the time limit (infinity: no limit).</summary>
    public static WebRequest Get(string url, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        if (double.IsNaN(timeoutSeconds) || timeoutSeconds <= 0)
        {
            Log.Warning($"Web request time limit {timeoutSeconds} is not a positive number; using {DefaultTimeoutSeconds} s.");
            timeoutSeconds = DefaultTimeoutSeconds;
        }
        var request = new WebRequest(url, timeoutSeconds);
        if (!WebAddress.TryCheck(url, out string checkedUrl))
        {
            Log.Warning($"Web request refused for \"{WebAddress.ForLog(url)}\": only absolute http or https addresses are requested.");
            request.Complete(WebRequestResult.ConnectionError, 0, "not an http(s) address");
            request.backgroundDone = true;
            request.cts.Dispose();
            return request;
        }
        lock (sent) sent.Add(checkedUrl);
        request.Start(checkedUrl);
        return request;
    }

    void Start(string url)
    {
        // Beyond about 24 days a timer cannot be set; treat it as no limit.
        if (TimeoutSeconds < int.MaxValue / 1000.0) cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var transport = Transport;
        Task<int> pending;
        try
        {
            // A stub runs here so that one which fails at once is done before Get returns.
            pending = transport != null ? transport(url, cts.Token) : Task.Run(() => Send(url, cts.Token));
        }
        catch (Exception e)
        {
            pending = Task.FromException<int>(e);
        }
        _ = Await(pending);
    }

    static async Task<int> Send(string url, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        return (int)response.StatusCode;
    }

    async Task Await(Task<int> pending)
    {
        try
        {
            int status = await pending.WaitAsync(cts.Token).ConfigureAwait(false);
            if (status >= 400) Complete(WebRequestResult.ProtocolError, status, $"HTTP {status}");
            else Complete(WebRequestResult.Success, status, null);
        }
        catch (OperationCanceledException)
        {
            bool aborted;
            lock (sync) aborted = disposed;
            timedOut = !aborted;
            Complete(WebRequestResult.ConnectionError, 0,
                aborted ? "aborted" : $"no answer within {TimeoutSeconds} s");
        }
        catch (Exception e)
        {
            // Every other fault is "could not connect"; none may escape unobserved.
            Complete(WebRequestResult.ConnectionError, 0, e.Message);
        }
        finally
        {
            lock (sync)
            {
                backgroundDone = true;
                cts.Dispose();
            }
        }
    }

    void Complete(WebRequestResult r, int code, string? why)
    {
        finishedResult = r;
        finishedCode = code;
        finishedError = why;
        finished = true;
    }

    void Poll()
    {
        if (result != WebRequestResult.InProgress) return;
        if (finished)
        {
            result = finishedResult;
            responseCode = finishedCode;
            error = finishedError;
            return;
        }
        bool abandoned;
        lock (sync) abandoned = disposed;
        if (abandoned)
        {
            result = WebRequestResult.ConnectionError;
            error = "aborted";
        }
    }

    /// <summary>Releases the request; one still running is aborted and ends as a ConnectionError.</summary>
    public void Dispose()
    {
        lock (sync)
        {
            if (disposed) return;
            disposed = true;
            if (!backgroundDone) cts.Cancel();
        }
    }
}
