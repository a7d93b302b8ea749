/*
 * Filled by ApiRepository from an error answer's JSON; absent fields stay 0 and null.
 */
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Net;

/// <summary>The game server's error body.</summary>
public sealed class DefaultErrorResponse
{
    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }
}
