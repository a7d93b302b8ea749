/*
 * Runs one browser sign-in over a temporary local HTTP listener. Start must come first: it opens
 * the listener and returns the redirect address for the sign-in request. InvokeAsync then opens
 * the start page, waits for a request to the callback path, answers it with a closing page and
 * returns the full address to the OIDC client. Each InvokeAsync closes the listener, so another
 * sign-in needs another Start.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Duende.IdentityModel.OidcClient.Browser;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The native-app sign-in window: the system browser opens the provider's page and a listener on the
/// loopback address receives the redirect with the code. Nothing but 127.0.0.1 is ever listened on.
/// </summary>
public sealed class LoopbackBrowser(Action<string> openInSystemBrowser, Log log) : IBrowser, IDisposable
{
    public const string CallbackPath = "/callback";

    private const string DonePage =
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Orbit Bastion</title></head>" +
        "<body style=\"font-family:sans-serif;background:#0b1020;color:#e8ecff;text-align:center;padding-top:4em\">" +
        "<h1>Signed in</h1><p>You can close this window and return to the game.</p></body></html>";

    /// <summary>
    /// Set by Start, and closed and cleared by whichever comes first, the end of InvokeAsync or
    /// Dispose.
    /// </summary>
    private HttpListener? _listener;

    /// <summary>How the last window ended; a time-out or a cancel makes the sign-in a cancelled one.</summary>
    public BrowserResultType? LastResultType { get; private set; }

    /// <summary>The redirect address this browser listens on; call before building the sign-in request.</summary>
    public string Start()
    {
        int port = FreeLoopbackPort();
        _listener = new HttpListener();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening begins before the address is handed out, so the redirect cannot arrive with
        // nobody there to take it.
        _listener.Start();
        return $"http://127.0.0.1:{port}{CallbackPath}";
    }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
    {
        HttpListener listener = _listener ?? throw new InvalidOperationException("the loopback listener was not started");
        try
        {
            openInSystemBrowser(options.StartUrl);
            // One token covers both endings: it fires when the caller cancels or when the time
            // allowed by the options runs out.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timeout.CancelAfter(options.Timeout);
            while (true)
            {
                // WaitAsync gives up only the waiting; the pending GetContextAsync itself ends
                // when the finally block closes the listener.
                HttpListenerContext context = await listener.GetContextAsync().WaitAsync(timeout.Token).ConfigureAwait(false);
                // AbsolutePath leaves out the query, so "/callback?code=abc" matches while
                // "/favicon.ico" gets a 404 and the loop waits on.
                if (context.Request.Url?.AbsolutePath != CallbackPath)
                {
                    // A browser asks for its icon and the like; only the redirect counts.
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    continue;
                }

                // The whole address is kept because the client reads the code from its query.
                string response = context.Request.Url!.AbsoluteUri;
                await Answer(context.Response).ConfigureAwait(false);
                return Ended(new BrowserResult { ResultType = BrowserResultType.Success, Response = response });
            }
        }
        catch (OperationCanceledException)
        {
            // Both endings raise the same exception; if the caller's token was not cancelled, the
            // timer must have fired.
            bool timedOut = !cancellationToken.IsCancellationRequested;
            log.Warning(timedOut ? "Sign-in window timed out" : "Sign-in window cancelled");
            return Ended(new BrowserResult { ResultType = timedOut ? BrowserResultType.Timeout : BrowserResultType.UserCancel, Error = "no answer from the browser" });
        }
        catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException)
        {
            // Disposing this object during the wait closes the listener, and the resulting
            // exception becomes an error result here.
            return Ended(new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = exception.Message });
        }
        finally
        {
            listener.Close();
            _listener = null;
        }
    }

    private BrowserResult Ended(BrowserResult result)
    {
        LastResultType = result.ResultType;
        return result;
    }

    public void Dispose()
    {
        _listener?.Close();
        _listener = null;
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system pick an unused port. The number must be read before Stop, while
        // the socket is still bound.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static async Task Answer(HttpListenerResponse response)
    {
        byte[] page = Encoding.UTF8.GetBytes(DonePage);
        response.ContentType = "text/html; charset=utf-8";
        // The length counts encoded bytes, not characters, and must equal what is written below.
        response.ContentLength64 = page.Length;
        await response.OutputStream.WriteAsync(page).ConfigureAwait(false);
        response.Close();
    }
}
