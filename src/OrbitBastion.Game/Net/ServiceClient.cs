/*
 * Sends one JSON request per SendAsync call and turns each ending into a parsed node, null or an
 * exception. A 2xx text goes through Parse, and another status becomes a ServiceException built by
 * ReadError. Connection failures and time-outs become ServiceUnreachableException, while a
 * cancellation by the caller passes through as it is. Nothing is retried here.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Net;

/// <summary>
/// JSON requests to one hosted service. Every request has a time-out: a silent server ends as
/// <see cref="ServiceUnreachableException"/>, like a refused connection, so callers treat both as offline.
/// </summary>
public sealed class ServiceClient
{
    /// <summary>
    /// Without the infinite time-out, HttpClient's default of 100 seconds would cut off a longer
    /// Timeout.
    /// </summary>
    private static readonly HttpClient SharedHttp = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly HttpClient _http;

    public ServiceClient(Uri baseAddress, TimeSpan timeout, HttpClient? http = null)
    {
        BaseAddress = baseAddress;
        Timeout = timeout;
        _http = http ?? SharedHttp;
    }

    public Uri BaseAddress { get; }

    public TimeSpan Timeout { get; }

    /// <summary>Sends <paramref name="body"/> (when given) and returns the parsed answer; null for an empty answer or JSON null.</summary>
    public async Task<JsonNode?> SendAsync(HttpMethod method, string path, JsonNode? body = null, string? bearer = null, CancellationToken cancellationToken = default)
    {
        using var request = new HttpRequestMessage(method, new Uri(BaseAddress, path));
        if (body is not null)
        {
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        // One deadline covers both the sending and the reading of the body; the link also stops
        // them when the caller cancels.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        string text;
        HttpStatusCode status;
        try
        {
            using HttpResponseMessage response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            status = response.StatusCode;
            text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException exception) when (!cancellationToken.IsCancellationRequested)
        {
            throw new ServiceUnreachableException($"{method} {path}: no answer within {Timeout.TotalSeconds:0.#} s", exception);
        }
        catch (HttpRequestException exception)
        {
            throw new ServiceUnreachableException($"{method} {path}: {exception.Message}", exception);
        }

        if ((int)status >= 200 && (int)status < 300)
        {
            // Only a zero-length text counts as empty; white space alone reaches Parse and throws.
            return text.Length == 0 ? null : Parse(text, status);
        }

        throw ReadError(status, text);
    }

    private static JsonNode? Parse(string text, HttpStatusCode status)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException exception)
        {
            // Code 0 goes with the 2xx status here, since the server sent no error code of its
            // own.
            throw new ServiceException(status, 0, "unreadable answer: " + exception.Message);
        }
    }

    private static ServiceException ReadError(HttpStatusCode status, string text)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonObject error)
            {
                // A body with "code": 7 gives 7; a missing code, or one that is no int, such as
                // "7" in quotes, gives the HTTP status, for example 404.
                int code = error["code"] is JsonValue c && c.TryGetValue(out int value) ? value : (int)status;
                // A message that is not a string makes GetValue throw, so the code just read is
                // dropped too and the fallback below is used.
                return new ServiceException(status, code, error["message"]?.GetValue<string>() ?? string.Empty);
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            // Not the error shape of the contract: the status alone says what happened.
        }

        return new ServiceException(status, (int)status, status.ToString());
    }
}
