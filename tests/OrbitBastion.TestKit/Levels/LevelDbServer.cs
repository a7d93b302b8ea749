using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace OrbitBastion.TestKit.Levels;

/// <summary>
/// A static file server on loopback for the level archive: answers every request with the current
/// <see cref="Respond"/> and remembers the requests. Stops itself on dispose or after a minute.
/// </summary>
public sealed class LevelDbServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _lifetime = new(TimeSpan.FromMinutes(1));
    private readonly Task _serving;

    public LevelDbServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The host value a deployment would configure for this server.</summary>
    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>Decides the answer to one request; a 404 until a test sets it.</summary>
    public Func<HttpListenerRequest, Reply> Respond { get; set; } = _ => new Reply(404);

    /// <summary>The path and the "If-Modified-Since" header of every request, in order.</summary>
    public ConcurrentQueue<(string Path, string? IfModifiedSince)> Requests { get; } = new();

    /// <summary>What <see cref="Respond"/> threw, if it did.</summary>
    public Exception? Failure { get; private set; }

    public void Dispose()
    {
        if (_lifetime.IsCancellationRequested)
        {
            return;
        }

        _lifetime.Cancel();
        _listener.Close();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending accept.
        }

    }

    private async Task ServeAsync()
    {
        while (!_lifetime.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().WaitAsync(_lifetime.Token);
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            Requests.Enqueue((context.Request.Url?.AbsolutePath ?? string.Empty, context.Request.Headers["If-Modified-Since"]));
            Reply reply;
            try
            {
                reply = Respond(context.Request);
            }
            catch (Exception exception)
            {
                // A fixture that fails must fail the test, not leave the client waiting.
                Failure = exception;
                reply = new Reply(500);
            }

            context.Response.StatusCode = reply.Status;
            if (reply.LastModified is not null)
            {
                context.Response.Headers["Last-Modified"] = reply.LastModified;
            }

            if (reply.Body is { Length: > 0 } body)
            {
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }

            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>One answer: a status, an optional body and an optional "Last-Modified" stamp.</summary>
    public sealed record Reply(int Status, byte[]? Body = null, string? LastModified = null);
}
