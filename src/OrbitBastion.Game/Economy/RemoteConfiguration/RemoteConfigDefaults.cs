/*
 * Builds the map that SetDefaultsAsync takes, from fixed switches, the built-in balance and the
 * hosts of the given deployment settings. The one API host is serialized as a JSON array because
 * RemoteConfigReader parses that key as a list.
 */
using System.Text.Json;
using OrbitBastion.Game.Economy.Balance;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>The built-in value of every remote key, registered before the first fetch.</summary>
public static class RemoteConfigDefaults
{
    public static IReadOnlyDictionary<string, object> Create(DeploymentSettings settings) => new Dictionary<string, object>
    {
        [RemoteConfigKeys.Config] = BuiltInBalance.LocalConfigJson,
        [RemoteConfigKeys.AllowResetProgress] = false,
        [RemoteConfigKeys.ApiUrls] = JsonSerializer.Serialize(new[] { settings.ApiHost }),
        [RemoteConfigKeys.LevelsDbHost] = settings.LevelsDbHost,
        [RemoteConfigKeys.DiscordUrl] = settings.DiscordUrl,
        [RemoteConfigKeys.CardShopIsEnabled] = true,
        [RemoteConfigKeys.AdIsEnabled] = true,
    };
}
