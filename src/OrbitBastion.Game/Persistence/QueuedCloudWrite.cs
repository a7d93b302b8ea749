using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Persistence;

/// <summary>One multi-path update waiting in the offline queue.</summary>
public sealed record QueuedCloudWrite(long Id, string Path, JsonObject Update);
