/*
 * Names the entries that RemoteConfigDefaults writes and RemoteConfigReader looks up. A server
 * parameter must match them exactly, case included, or the default stays in force.
 */
namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>The keys the game reads from the remote configuration.</summary>
public static class RemoteConfigKeys
{
    public const string Config = "config";
    public const string AllowResetProgress = "allow_reset_progress";
    public const string ApiUrls = "api_urls";
    public const string LevelsDbHost = "levels_db_host";
    public const string DiscordUrl = "discord_url";
    public const string CardShopIsEnabled = "card_shop_is_enabled";
    public const string AdIsEnabled = "ad_is_enabled";
}
