/*
 * Leaves the body unserialized until ToWebRequest, having set the address and token, calls
 * ConfigureWebRequest, so a retry on another host builds new content from the same Body object.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace OrbitBastion.Game.Net;

/// <summary>A POST to the game server with a JSON body; a null body goes as the text null.</summary>
public sealed class ApiPostRequest<TResult, TError>(string path, object? body, IReadOnlyDictionary<string, string>? parameters, Action<TResult>? onSuccess, Action<TError?>? onFailure)
    : ApiRequest<TResult, TError>(path, parameters, onSuccess, onFailure)
    where TResult : class
    where TError : class
{
    public const string JsonContentType = "application/json";

    public object? Body { get; } = body;

    public override HttpMethod GetMethod() => HttpMethod.Post;

    public override HttpRequestMessage ConfigureWebRequest(HttpRequestMessage request)
    {
        // Passing the runtime type writes a JsonObject as its own JSON; a null Body has no type,
        // so typeof(object) stands in.
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(Body, Body?.GetType() ?? typeof(object), ApiJson.Options);
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(JsonContentType);
        request.Content = content;
        return request;
    }
}
