using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ChainFall.Game.Tests.Integration;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers each request with the raw head <see cref="Answer"/> makes
/// for it (a redirect to anywhere, a status of any kind) and <see cref="Body"/>, or with a body of
/// <see cref="BodyBytes"/> filler bytes that the head announces itself, and records every request. It counts what it managed to send of
/// a body before the client hung up, so a test can see how much of an answer a client read.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(string Method, string Path, string Body)> _requests = new();
    private long _bodySent;

    public ScriptedServer(Func<string, string, string> answer)
    {
        Answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Makes the answer's head (status line and headers, without the closing blank line) from the method and path.</summary>
    public volatile Func<string, string, string> Answer;
    /// <summary>The answer's body; its Content-Length is added unless the head gives one.</summary>
    public volatile string Body = "";
    /// <summary>Filler bytes sent after the head instead of <see cref="Body"/>; the head should announce them.</summary>
    public long BodyBytes;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public Uri At(string path) => new($"http://127.0.0.1:{Port}{path}");
    public long BodySent => Interlocked.Read(ref _bodySent);

    public (string Method, string Path, string Body)[] Requests()
    {
        lock (_requests) return _requests.ToArray();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (method, path, body) = await ReadRequestAsync(stream);
                // The answer is settled before the request shows: a test that sees the request and then
                // changes the answer changes it for the next request, never for this one.
                var head = Answer(method, path);
                lock (_requests) _requests.Add((method, path, body));
                var text = Encoding.UTF8.GetBytes(BodyBytes > 0 ? "" : Body);
                if (!head.Contains("Content-Length:", StringComparison.OrdinalIgnoreCase)) head += $"\r\nContent-Length: {text.Length}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\nConnection: close\r\n\r\n"), _stop.Token);
                await stream.WriteAsync(text, _stop.Token);
                var filler = new byte[64 * 1024];
                for (long left = BodyBytes; left > 0 && !_stop.IsCancellationRequested; left -= filler.Length)
                {
                    int n = (int)Math.Min(left, filler.Length);
                    await stream.WriteAsync(filler.AsMemory(0, n), _stop.Token);
                    Interlocked.Add(ref _bodySent, n);
                }
            }
            catch (Exception) { /* the client hung up */ }
        }
    }

    private async Task<(string, string, string)> ReadRequestAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[8192];
        int headEnd;
        while ((headEnd = IndexOfBlankLine(received)) < 0)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) throw new IOException("closed in the head");
            received.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(received.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var first = lines[0].Split(' ');
        int length = 0;
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        while (received.Count < headEnd + 4 + length)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) break;
            received.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var body = Encoding.UTF8.GetString(received.Skip(headEnd + 4).Take(length).ToArray());
        return (first[0], first.Length > 1 ? first[1] : "", body);
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (int i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
