using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// The remote configuration as the game reads it: switches, endpoints and the balance document. A facade
/// over the current <see cref="RemoteConfigReader"/>; until <see cref="Use"/> is called it reads the
/// built-in defaults.
/// </summary>
public static class RemoteConfig
{
    private static RemoteConfigReader? _reader;

    /// <summary>The reader in use; built over the defaults alone when none was set.</summary>
    public static RemoteConfigReader Reader => _reader ??= CreateDefaultReader();

    public static Config Config => Reader.Config;

    public static bool AllowResetProgress => Reader.AllowResetProgress;

    public static string[] ApiUrls => Reader.ApiUrls;

    public static string LevelDbHostUrl => Reader.LevelDbHostUrl;

    public static string DiscordUrl => Reader.DiscordUrl;

    public static bool CardShopIsEnabled => Reader.CardShopIsEnabled;

    public static bool AdIsEnabled => Reader.AdIsEnabled;

    /// <summary>Back to the built-in defaults (a new run of the game).</summary>
    internal static void Reset() => _reader = null;

    /// <summary>Reads through <paramref name="service"/> from now on, every key afresh.</summary>
    public static RemoteConfigReader Use(IRemoteConfigService service, Log? log = null)
    {
        _reader = new RemoteConfigReader(service, log);
        return _reader;
    }

    /// <summary>The entry of the upgrade in its group's map; a missing one throws <see cref="KeyNotFoundException"/>.</summary>
    public static UpgradeFactor GetUpgradeFactor(Upgrade upgrade)
    {
        Balance.Upgrades upgrades = Config.Upgrades ?? throw new KeyNotFoundException("The balance document has no upgrades.");
        Dictionary<string, UpgradeFactor>? group = upgrade.Group switch
        {
            UpgradeGroup.Attack => upgrades.Attack,
            UpgradeGroup.Protection => upgrades.Protection,
            UpgradeGroup.Economy => upgrades.Economy,
            _ => throw new ArgumentOutOfRangeException(nameof(upgrade), upgrade.Group, "Unknown upgrade group."),
        };

        if (group is null || !group.TryGetValue(upgrade.Name, out UpgradeFactor? factor))
        {
            throw new KeyNotFoundException($"The balance document has no {upgrade.Group} upgrade \"{upgrade.Name}\".");
        }

        return factor;
    }

    public static float GetBaseValue(Upgrade upgrade) => ValueOf(upgrade).Base;

    public static float GetAddValue(Upgrade upgrade) => ValueOf(upgrade).Add;

    public static float GetStepValue(Upgrade upgrade) => ValueOf(upgrade).Step;

    public static float GetMaxValue(Upgrade upgrade) => ValueOf(upgrade).Max;

    /// <summary>A new rule from the upgrade's palladium cost curve.</summary>
    public static CostRule GetConstCost(Upgrade upgrade) => CostRule.From(CoastsOf(upgrade).Const, upgrade);

    /// <summary>A new rule from the upgrade's credit cost curve.</summary>
    public static CostRule GetTempCost(Upgrade upgrade) => CostRule.From(CoastsOf(upgrade).Temp, upgrade);

    public static EnemyCount GetEnemyCount() => EnemiesSection.EnemyCount ?? throw Missing("enemies.count");

    public static EnemyRewards GetEnemyRewards() => EnemiesSection.Rewards ?? throw Missing("enemies.rewards");

    public static EnemyFactor GetEnemyDamageFactor() => EnemiesSection.Damage ?? throw Missing("enemies.damage");

    public static EnemyFactor GetEnemyHealthFactor() => EnemiesSection.Health ?? throw Missing("enemies.health");

    private static Enemies EnemiesSection => Config.Enemies ?? throw Missing("enemies");

    private static Value ValueOf(Upgrade upgrade) => GetUpgradeFactor(upgrade).Value ?? throw Missing(upgrade.Name + ".value");

    private static Coasts CoastsOf(Upgrade upgrade) => GetUpgradeFactor(upgrade).Coasts ?? throw Missing(upgrade.Name + ".coasts");

    private static KeyNotFoundException Missing(string path) => new($"The balance document has no \"{path}\".");

    private static RemoteConfigReader CreateDefaultReader()
    {
        var service = new LocalRemoteConfigService();
        service.SetDefaultsAsync(RemoteConfigDefaults.Create(new DeploymentSettings())).GetAwaiter().GetResult();
        return new RemoteConfigReader(service);
    }
}
