/*
 * Answers HTTP requests on background tasks so that tests can play a remote server. One loop
 * accepts connections and hands each to its own task, so a stalled request does not hold up the
 * next. Tests steer the answers through the volatile fields and read the outcome from Gets,
 * Refused and Posts. Dispose cancels the token, which frees stalled requests, and stops the
 * listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ChainFall.Game.Tests.Integration;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port. It answers every GET with <see cref="Document"/>,
/// records every POST body, and can be told to fail posts or to stall without answering.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _posts = new();
    private int _gets;
    private int _refused;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // Listening begins before the constructor returns, so a test can connect straight away.
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public Uri Address => new($"http://127.0.0.1:{Port}/config.json");
    public volatile string Document = "{}";
    public volatile bool Stall;
    public volatile int PostStatus = 200;
    public int Gets => Volatile.Read(ref _gets);
    /// <summary>Posts answered with a status other than success.</summary>
    public int Refused => Volatile.Read(ref _refused);

    public string[] Posts()
    {
        // Hands out a copy made under the lock, so a caller can go through it while more posts
        // arrive.
        lock (_posts) return _posts.ToArray();
    }

    /// <summary>A port that nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the real number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the waiting call throw, which is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            if (Stall)
            {
                // Waits until Dispose cancels the token. Setting Stall back to false does not
                // release a request already held here.
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                context.Response.Abort();
                return;
            }
            if (context.Request.HttpMethod == "POST")
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                context.Response.StatusCode = PostStatus;
                // Recorded before the response is closed, so a client that has its answer can
                // count on Posts including the body. A 503 only raises Refused.
                if (PostStatus is >= 200 and < 300) lock (_posts) _posts.Add(body);
                else Interlocked.Increment(ref _refused);
                context.Response.Close();
                return;
            }
            Interlocked.Increment(ref _gets);
            var bytes = Encoding.UTF8.GetBytes(Document);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception) { /* the client went away */ }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
