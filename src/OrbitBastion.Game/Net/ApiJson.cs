using System.Text.Json;

namespace OrbitBastion.Game.Net;

/// <summary>How the game server's bodies are read and written.</summary>
internal static class ApiJson
{
    /// <summary>The server's property names are matched without regard to case.</summary>
    public static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };
}
