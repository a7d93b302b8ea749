/*
 * Carries one sign-in's tokens, expiry and user details, and converts between three shapes: the
 * service's JSON answer, the stored JSON file and the token-free AuthUser. FromAnswer checks the
 * answer and turns its relative lifetime into an absolute time, which stays meaningful after a
 * restart.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Accounts;

/// <summary>A signed-in session as the authentication service hands it out, kept in the data folder between runs.</summary>
public sealed record AuthSession
{
    /// <summary>
    /// These JSON names are also the format of the kept file. Renaming a required one makes older
    /// files fail to deserialize, and the store then deletes them.
    /// </summary>
    [JsonPropertyName("user_id")]
    public required string UserId { get; init; }

    [JsonPropertyName("id_token")]
    public required string IdToken { get; init; }

    [JsonPropertyName("refresh_token")]
    public required string RefreshToken { get; init; }

    /// <summary>When the ID token stops being accepted (UTC).</summary>
    [JsonPropertyName("expires_at")]
    public required DateTimeOffset ExpiresAt { get; init; }

    [JsonPropertyName("provider")]
    public required string Provider { get; init; }

    [JsonPropertyName("display_name")]
    public string? DisplayName { get; init; }

    [JsonPropertyName("email")]
    public string? Email { get; init; }

    /// <summary>Reads a session answer of the service; <paramref name="now"/> anchors its "expires_in".</summary>
    public static AuthSession FromAnswer(JsonNode? answer, DateTimeOffset now)
    {
        // A null answer, an array or a bare value fails here too, not only a missing body.
        if (answer is not JsonObject body)
        {
            throw new InvalidDataException("the authentication service sent no session");
        }

        // In seconds: 3600 gives an expiry one hour after now, while a missing value gives 0 and a
        // session that expires at once.
        double expiresIn = body["expires_in"]?.GetValue<double>() ?? 0;
        return new AuthSession
        {
            UserId = Required(body, "user_id"),
            IdToken = Required(body, "id_token"),
            RefreshToken = Required(body, "refresh_token"),
            ExpiresAt = now.AddSeconds(expiresIn),
            Provider = body["provider"]?.GetValue<string>() ?? "anonymous",
            DisplayName = body["display_name"]?.GetValue<string>(),
            Email = body["email"]?.GetValue<string>(),
        };
    }

    public AuthUser ToUser() => new(UserId, Provider, DisplayName, Email);

    /// <summary>
    /// A missing, null or empty string throws, so no session is built with a blank id or token.
    /// </summary>
    private static string Required(JsonObject body, string name) =>
        body[name]?.GetValue<string>() is { Length: > 0 } value ? value : throw new InvalidDataException($"the session answer lacks \"{name}\"");
}
