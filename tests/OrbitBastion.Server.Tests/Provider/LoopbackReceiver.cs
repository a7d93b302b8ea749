using System.Net;
using System.Net.Sockets;
using System.Text;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>
/// What the desktop game opens while the player signs in: a listener on a loopback port the
/// operating system picked, which takes the one redirect of the sign-in and answers it.
/// </summary>
public sealed class LoopbackReceiver : IDisposable
{
    private readonly TcpListener _listener;

    public LoopbackReceiver()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public string RedirectUri => $"http://127.0.0.1:{Port}/callback";

    /// <summary>Waits for the browser's request and returns the address it asked for.</summary>
    public async Task<Uri> ReceiveAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using TcpClient client = await _listener.AcceptTcpClientAsync(cancel.Token);
        NetworkStream stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, cancel.Token);
            if (read == 0)
            {
                break;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        string target = head.ToString().Split(' ', 3)[1];
        byte[] page = Encoding.UTF8.GetBytes("<!DOCTYPE html><title>Signed in</title><p>Signed in. Return to the game.</p>");
        byte[] answer = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {page.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(answer, cancel.Token);
        await stream.WriteAsync(page, cancel.Token);
        return new Uri($"http://127.0.0.1:{Port}{target}");
    }

    public void Dispose() => _listener.Dispose();
}
