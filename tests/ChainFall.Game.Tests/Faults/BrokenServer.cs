/*
 * Serves HTTP over a raw TCP socket so that a test can break the answer at a chosen point. The
 * constructor starts listening and runs AcceptAsync, which hands each connection to its own
 * AnswerAsync task, so a connection that hangs does not block the next. Fault and Document are
 * read while a connection is answered, so a test can change them between requests. A Fault text
 * that matches no case writes nothing and closes, just as "closes at once" does.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// A TCP server on 127.0.0.1 that misbehaves the way real servers and proxies do: it drops the connection
/// at once, half way through the headers or the body, resets it, never answers, or answers garbage. Set
/// <see cref="Fault"/> to null and it answers <see cref="Document"/> properly.
/// </summary>
internal sealed class BrokenServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Address reads the real one, which is known once the
    /// constructor has called Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections kept open on purpose. Answer tasks add to the list from several threads, so it
    /// is used under its own lock.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public BrokenServer(string? fault)
    {
        Fault = fault;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Volatile because the test's thread may change it while answer tasks read it.
    /// </summary>
    public volatile string? Fault;
    public volatile string Document = "{}";
    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json");

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token, which makes this wait throw and ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            // Read the request's head before answering, as a server does.
            var buffer = new byte[4096];
            var head = new StringBuilder();
            // The head can arrive in several pieces, so reading goes on until the blank line that
            // ends it, or until the client closes and a read gives 0.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var body = Encoding.UTF8.GetBytes(Document);
            // The length counts UTF-8 bytes, which can be more than the characters in Document.
            var headers = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            switch (Fault)
            {
                case null:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(headers).Concat(body).ToArray(), _stop.Token);
                    break;
                case "closes at once":
                    break;
                case "resets":
                    // A linger time of zero makes the Dispose below reset the connection instead
                    // of closing it in the normal way.
                    client.LingerState = new LingerOption(true, 0);
                    break;
                case "closes in the headers":
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Le"), _stop.Token);
                    break;
                case "closes in the body":
                    // Promises 400 bytes and sends only the start of them, so the client sees the
                    // body end too soon.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 400\r\nConnection: close\r\n\r\n{\"ballSpeed\": 19, \"end"), _stop.Token);
                    break;
                case "answers garbage":
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.6\r\n\r\n"), _stop.Token);
                    break;
                case "sends more than a document may hold":
                    // The length is honest: 4 << 20 is 4194304 bytes, which is the 64 blocks of
                    // 65536 sent below. Only the size is wrong.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {4 << 20}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    var filler = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                    for (int i = 0; i < 64; i++) await stream.WriteAsync(filler, _stop.Token);
                    break;
                case "stops in the body":
                case "never answers":
                    if (Fault == "stops in the body")
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 400\r\n\r\n{\"ballSpeed\""), _stop.Token);
                    // Keeps the connection open past this method, since the return skips the
                    // Dispose at the end.
                    lock (_held) _held.Add(client);
                    return; // held open until the server is disposed
            }
        }
        catch (Exception) { /* the client went away */ }
        client.Dispose();
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending accepts, reads and writes end; the held
        // connections have no task left to close them, so they are closed here.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
