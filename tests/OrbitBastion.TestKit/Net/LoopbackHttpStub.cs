using System.Net;
using System.Net.Sockets;
using System.Text;

namespace OrbitBastion.TestKit.Net;

/// <summary>
/// A tiny HTTP server on a free loopback port for the faults a real server does not make: answers chosen
/// by the test, a server that accepts and never answers, one that hangs up. It records every request.
/// </summary>
public sealed class LoopbackHttpStub : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<StubRequest, StubReply> _respond;
    private readonly List<StubRequest> _requests = [];
    private readonly List<TcpClient> _clients = [];
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpStub(Func<StubRequest, StubReply> respond)
    {
        _respond = respond;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Address = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        // On the thread pool: the stub answers whether or not the game's frames run.
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The base address with its scheme.</summary>
    public string Address { get; }

    /// <summary>What reached the stub, in order.</summary>
    public IReadOnlyList<StubRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>A loopback address nothing listens on: connecting to it is refused.</summary>
    public static string DeadAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (TcpClient client in _clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            StubRequest? request = await ReadRequest(stream);
            if (request is null)
            {
                return;
            }

            lock (_requests)
            {
                _requests.Add(request);
            }

            StubReply reply = _respond(request);
            if (reply.Kind == StubReplyKind.Silent)
            {
                // Held open, never answered, until the stub goes.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            if (reply.Kind == StubReplyKind.Answer)
            {
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                string head = $"HTTP/1.1 {reply.Status} Stub\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }

            if (reply.Kind == StubReplyKind.HangUp)
            {
                // A reset, not a polite close: the client sees a broken connection and does not resend.
                client.Client.LingerState = new LingerOption(true, 0);
            }

            client.Close();
        }
        catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private async Task<StubRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int read = await stream.ReadAsync(chunk, _stop.Token);
            if (read == 0)
            {
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, read));
            headerEnd = IndexOfHeaderEnd(buffer);
        }

        string[] lines = Encoding.ASCII.GetString([.. buffer.Take(headerEnd)]).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        int length = headers.TryGetValue("Content-Length", out string? value) ? int.Parse(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        int bodyStart = headerEnd + 4;
        while (buffer.Count < bodyStart + length)
        {
            int read = await stream.ReadAsync(chunk, _stop.Token);
            if (read == 0)
            {
                break;
            }

            buffer.AddRange(chunk.AsSpan(0, read));
        }

        string body = Encoding.UTF8.GetString([.. buffer.Skip(bodyStart).Take(length)]);
        return new StubRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static int IndexOfHeaderEnd(List<byte> buffer)
    {
        for (int i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>One request as it reached the stub: method, path with query, headers and body text.</summary>
public sealed record StubRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

public enum StubReplyKind
{
    Answer,
    Silent,
    HangUp,
}

/// <summary>What the stub does with a request.</summary>
public sealed record StubReply(StubReplyKind Kind, int Status = 200, string Body = "")
{
    public static StubReply Silent { get; } = new(StubReplyKind.Silent);

    /// <summary>Closes the connection without an answer.</summary>
    public static StubReply HangUp { get; } = new(StubReplyKind.HangUp);

    public static StubReply Json(int status, string body) => new(StubReplyKind.Answer, status, body);
}
