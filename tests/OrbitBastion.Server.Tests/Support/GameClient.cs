/*
 * Wraps one HttpClient and the identity it currently acts under. SignInAnonymouslyAsync or Adopt
 * stores the session's ids and tokens and puts the ID token on the client's default headers, so
 * later requests carry it without further work. The request methods return the raw response, which
 * a test passes to ReadOkAsync or ReadErrorAsync according to the outcome it expects.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>A player's view of the server: signs in and sends requests with its ID token, as the game does.</summary>
public sealed class GameClient(HttpClient http) : IDisposable
{
    public HttpClient Http { get; } = http;

    public string? UserId { get; private set; }

    public string? IdToken { get; private set; }

    public string? RefreshToken { get; private set; }

    public async Task<JsonObject> SignInAnonymouslyAsync()
    {
        JsonObject session = await ReadOkAsync(await Http.PostAsync("/auth/v1/anonymous", Json("{}")));
        Adopt(session);
        return session;
    }

    /// <summary>
    /// Replaces the whole identity, so a second call switches the client to another player. A field
    /// missing from the session becomes null rather than failing here.
    /// </summary>
    public void Adopt(JsonObject session)
    {
        UserId = (string?)session["user_id"];
        IdToken = (string?)session["id_token"];
        RefreshToken = (string?)session["refresh_token"];
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", IdToken);
    }

    public Task<HttpResponseMessage> GetAsync(string path) => Http.GetAsync(path);

    public Task<HttpResponseMessage> PostAsync(string path, string json) => Http.PostAsync(path, Json(json));

    /// <summary>
    /// A null body is sent as the JSON literal null, not as an empty request body.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, JsonNode? body) => Http.PostAsync(path, Json(body?.ToJsonString() ?? "null"));

    public Task<HttpResponseMessage> PatchAsync(string path, string json) => Http.PatchAsync(path, Json(json));

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static async Task<JsonObject> ReadOkAsync(HttpResponseMessage response)
    {
        // The body is read before the assertion so that a failure message can show the server's
        // answer beside the status.
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text)!.AsObject();
    }

    /// <summary>The error body every failure carries; fails when it is missing or malformed.</summary>
    public static async Task<(int Code, string Message)> ReadErrorAsync(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        // MediaType leaves out parameters, so a charset suffix is accepted; a missing header
        // compares as null and fails.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using JsonDocument error = JsonDocument.Parse(text);
        int code = error.RootElement.GetProperty("code").GetInt32();
        string message = error.RootElement.GetProperty("message").GetString()!;
        Assert.False(string.IsNullOrEmpty(message));
        return (code, message);
    }

    /// <summary>
    /// Unlike GetAsync, throws on an unsuccessful status.
    /// </summary>
    public Task<T?> GetJsonAsync<T>(string path) => Http.GetFromJsonAsync<T>(path);

    /// <summary>
    /// The client passed to the constructor is owned here and must not be used afterwards.
    /// </summary>
    public void Dispose() => Http.Dispose();
}
