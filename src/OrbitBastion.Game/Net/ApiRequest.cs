using System.Text;

namespace OrbitBastion.Game.Net;

/// <summary>
/// One typed call to the game server: where it goes, its query, and who hears the answer. The same object
/// (and token) is sent again to the next host when a host cannot be reached.
/// </summary>
/// <typeparam name="TResult">The body of a 2xx answer.</typeparam>
/// <typeparam name="TError">The body of an error answer.</typeparam>
public abstract class ApiRequest<TResult, TError>
    where TResult : class
    where TError : class
{
    protected ApiRequest(string path, IReadOnlyDictionary<string, string>? parameters, Action<TResult>? onSuccess, Action<TError?>? onFailure)
    {
        Path = path;
        Parameters = parameters ?? new Dictionary<string, string>();
        OnSuccess = onSuccess;
        OnFailure = onFailure;
    }

    /// <summary>Relative to the host, without a leading slash ("v1/events").</summary>
    public string Path { get; }

    /// <summary>The query, in the order the caller gave it.</summary>
    public IReadOnlyDictionary<string, string> Parameters { get; }

    public Action<TResult>? OnSuccess { get; }

    public Action<TError?>? OnFailure { get; }

    public abstract HttpMethod GetMethod();

    /// <summary>Adds what this kind of request carries beyond its address and token.</summary>
    public virtual HttpRequestMessage ConfigureWebRequest(HttpRequestMessage request) => request;

    /// <summary>The HTTP request to <paramref name="host"/> (a base address with its scheme), signed with <paramref name="token"/>.</summary>
    public HttpRequestMessage ToWebRequest(string host, string token)
    {
        var url = new StringBuilder(host).Append('/').Append(Path);
        if (Parameters.Count > 0)
        {
            url.Append('?');
            bool first = true;
            foreach ((string key, string value) in Parameters)
            {
                if (!first)
                {
                    url.Append('&');
                }

                first = false;
                url.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
            }
        }

        var request = new HttpRequestMessage(GetMethod(), url.ToString());
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return ConfigureWebRequest(request);
    }
}
