using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Platform;
using WebRequest = CardBattler.Engine.Platform.WebRequest;

namespace CardBattler.Engine.Tests.Platform;

/// <summary>A one-machine HTTP server on 127.0.0.1 that answers with a fixed status, or never answers.</summary>
sealed class LocalServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";

    public LocalServer(int? status)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Serve(status);
    }

    async Task Serve(int? status)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held) held.Add(client);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                if (status is int code)
                {
                    var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} Whatever\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                    await stream.WriteAsync(answer, stop.Token);
                    client.Close();
                }
                // With no status the connection stays open and silent.
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

sealed class Fetcher : Component
{
    public WebRequestResult Seen = WebRequestResult.InProgress;
    public int Code;
    public int Thread = -1;
    public long Frame;

    public IEnumerator Fetch(string url, double timeout)
    {
        using var request = WebRequest.Get(url, timeout);
        yield return request;
        Seen = request.Result;
        Code = request.ResponseCode;
        Thread = Environment.CurrentManagedThreadId;
        Frame = Time.FrameCount;
    }
}

public class WebRequestTests : IDisposable
{
    public WebRequestTests()
    {
        Log.Clear();
        WebRequest.Transport = null;
        WebRequest.ClearSent();
    }

    public void Dispose()
    {
        WebRequest.Transport = null;
        WebRequest.ClearSent();
    }

    /// <summary>Polls as the frame loop would, with a generous cap so a broken request cannot hang the run.</summary>
    static void WaitDone(WebRequest request)
    {
        var cap = Stopwatch.StartNew();
        while (request.KeepWaiting && cap.Elapsed < TimeSpan.FromSeconds(30)) System.Threading.Thread.Sleep(2);
        Assert.False(request.KeepWaiting, "request never finished");
    }

    public enum Server { Ok, NoContent, NotFound, ServerError, Silent, ClosedPort }

    [Theory]
    [InlineData(Server.Ok, WebRequestResult.Success, 200)]
    [InlineData(Server.NoContent, WebRequestResult.Success, 204)]
    [InlineData(Server.NotFound, WebRequestResult.ProtocolError, 404)]
    [InlineData(Server.ServerError, WebRequestResult.ProtocolError, 500)]
    [InlineData(Server.Silent, WebRequestResult.ConnectionError, 0)]
    [InlineData(Server.ClosedPort, WebRequestResult.ConnectionError, 0)]
    public void A_local_server_gives_each_outcome(Server kind, WebRequestResult expected, int code)
    {
        int? status = kind switch
        {
            Server.Ok => 200, Server.NoContent => 204, Server.NotFound => 404, Server.ServerError => 500, _ => null,
        };
        var server = new LocalServer(status);
        string url = server.Url;
        if (kind == Server.ClosedPort) server.Dispose();
        try
        {
            using var request = WebRequest.Get(url, timeoutSeconds: 0.5);
            WaitDone(request);
            Assert.Equal(expected, request.Result);
            Assert.Equal(code, request.ResponseCode);
            Assert.Equal(kind == Server.Silent, request.TimedOut);
            Assert.Equal(new[] { url }, WebRequest.Sent);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public void A_routine_resumes_on_the_main_thread_once_the_answer_is_in()
    {
        using var server = new LocalServer(200);
        using var host = new GameHost(new HeadlessBackend());
        host.Scenes.Register("Net", _ => { });
        host.Scenes.Load("Net", LoadSceneMode.Single);
        host.RunFrame();
        var fetcher = host.Scenes.Get("Net")!.CreateRoot("Fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url, 10));
        long started = Time.FrameCount;

        var cap = Stopwatch.StartNew();
        while (fetcher.Thread < 0 && cap.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal(WebRequestResult.Success, fetcher.Seen);
        Assert.Equal(200, fetcher.Code);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.Thread);
        Assert.True(fetcher.Frame > started);
    }

    [Fact]
    public void A_stub_transport_answers_before_the_next_frame()
    {
        WebRequest.Transport = WebRequest.Offline;
        using (var offline = WebRequest.Get("https://example.org/"))
        {
            Assert.False(offline.KeepWaiting);
            Assert.Equal(WebRequestResult.ConnectionError, offline.Result);
        }
        WebRequest.Transport = WebRequest.Answering(503);
        using (var busy = WebRequest.Get("https://example.org/"))
        {
            Assert.Equal(WebRequestResult.ProtocolError, busy.Result);
            Assert.Equal(503, busy.ResponseCode);
        }
        Assert.Equal(2, WebRequest.Sent.Count);
    }

    [Fact]
    public void A_stub_that_never_answers_still_meets_the_time_limit()
    {
        WebRequest.Transport = (_, _) => new TaskCompletionSource<int>().Task;
        using var request = WebRequest.Get("https://example.org/", 0.2);
        WaitDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.TimedOut);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public void A_non_http_address_fails_at_once_and_sends_nothing(string url)
    {
        using var request = WebRequest.Get(url);
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(WebRequest.Sent);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Disposing_a_running_request_ends_it_and_releases_the_connection()
    {
        using var server = new LocalServer(null);
        var request = WebRequest.Get(server.Url, 60);
        Assert.True(request.KeepWaiting);
        request.Dispose();
        Assert.False(request.KeepWaiting);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(request.TimedOut);
        request.Dispose();
    }
}
