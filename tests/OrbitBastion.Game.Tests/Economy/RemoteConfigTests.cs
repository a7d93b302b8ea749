/*
 * Checks how remote settings reach the game: a source supplies string values, a service activates
 * them over its defaults, and a reader parses them for the static RemoteConfig. StartService loads
 * the defaults first, RemoteConfig.Use then installs the reader, and FetchAndActivateAsync may run
 * before or after that. The order matters, because a value keeps what its first read returned.
 * RemoteConfig is static, so the game statics are reset before and after each test.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Economy;

public sealed class RemoteConfigTests : IDisposable
{
    public RemoteConfigTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public async Task Without_server_values_the_built_in_defaults_are_read()
    {
        LocalRemoteConfigService service = await StartService(new NoRemoteConfigSource());
        RemoteConfig.Use(service);

        // False means that nothing was activated, so the reads below can only come from the
        // defaults that StartService set.
        Assert.False(await service.FetchAndActivateAsync());
        Assert.Equal(4f, RemoteConfig.Config.Upgrades!.Attack!["BlasterPower"].Value!.Base);
        Assert.Equal(18, RemoteConfig.GetEnemyCount().Max);
        Assert.Equal(0.9f, RemoteConfig.GetEnemyDamageFactor().AddNumber);
        Assert.Equal(5, RemoteConfig.GetEnemyHealthFactor().LeapEachWave);
        Assert.False(RemoteConfig.AllowResetProgress);
        Assert.True(RemoteConfig.CardShopIsEnabled);
        Assert.True(RemoteConfig.AdIsEnabled);
        Assert.Equal([DeploymentSettings.LoopbackServer], RemoteConfig.ApiUrls);
    }

    [Fact]
    public void The_built_in_document_is_the_shipped_balance_file_and_the_default_of_the_config_key()
    {
        string shipped = File.ReadAllText(Path.Combine(ResourceStore.FindDefaultRoot(), BuiltInBalance.AssetPath));

        Assert.Equal(shipped, BuiltInBalance.LocalConfigJson);
        Assert.Equal(shipped, RemoteConfigDefaults.Create(new DeploymentSettings())[RemoteConfigKeys.Config]);
    }

    [Fact]
    public void The_built_in_document_parses_the_edge_values_it_carries()
    {
        Config config = Config.FromJson(BuiltInBalance.LocalConfigJson);

        Assert.Equal(12.5f, config.Enemies!.TypeDefaults!["CommandShip"].Health);
        // Zero here goes with an upgrade that has no upper limit: in UpgradeTests neither
        // BlasterPower nor HardArmor is at its maximum at level 1000.
        Assert.Equal(0f, config.Upgrades!.Attack!["BlasterPower"].Value!.Max);
        Assert.Equal(0f, config.Upgrades.Protection!["HardArmor"].Value!.Max);
        Assert.Equal(255000, config.Upgrades.Attack["RicochetPower"].Coasts!.Const!.Step);
        // The sum equals the 23 names in the fixed upgrade order that UpgradeTests checks, so
        // adding an upgrade changes both tests.
        Assert.Equal(23, config.Upgrades.Attack.Count + config.Upgrades.Protection.Count + config.Upgrades.Economy!.Count);
    }

    [Theory]
    [InlineData("\"12.5\"")]
    [InlineData("12.5")]
    public void Enemy_type_values_read_the_same_as_text_or_number(string health)
    {
        // The first case carries its own quotes and becomes a JSON string, the second a JSON
        // number. The $type property must not disturb parsing.
        Config config = Config.FromJson("{\"$type\": \"x\", \"enemies\": {\"types\": {\"CommandShip\": {\"health\": " + health + "}}}}");

        Assert.Equal(12.5f, config.Enemies!.TypeDefaults!["CommandShip"].Health);
        // A section absent from the document is null, so readers of a parsed Config have to allow
        // for that.
        Assert.Null(config.Upgrades);
    }

    [Fact]
    public async Task A_value_activated_after_it_was_read_waits_for_the_next_run()
    {
        var source = new FixedSource(new Dictionary<string, string>
        {
            [RemoteConfigKeys.AllowResetProgress] = "true",
            [RemoteConfigKeys.CardShopIsEnabled] = "false",
        });
        LocalRemoteConfigService service = await StartService(source);
        RemoteConfigReader reader = RemoteConfig.Use(service);

        // This read pins AllowResetProgress to the default false for this reader.
        // CardShopIsEnabled is left unread on purpose, so that its first read comes after
        // activation.
        Assert.False(reader.AllowResetProgress);
        Assert.True(await service.FetchAndActivateAsync());

        Assert.False(reader.AllowResetProgress);
        // Its default is true, so false proves that a value not read before does pick up the
        // activated one.
        Assert.False(reader.CardShopIsEnabled);
        Assert.True(new RemoteConfigReader(service).AllowResetProgress);
    }

    [Fact]
    public async Task A_server_document_that_is_not_json_falls_back_to_the_built_in_one()
    {
        LocalRemoteConfigService service = await StartService(new FixedSource(new Dictionary<string, string>
        {
            [RemoteConfigKeys.Config] = "{\"enemies\": {\"count\": ",
        }));
        // Activation comes before Use, so the reader's first look at the config already meets the
        // truncated JSON.
        await service.FetchAndActivateAsync();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        RemoteConfigReader reader = RemoteConfig.Use(service, log);

        Assert.Equal(18, reader.Config.Enemies!.EnemyCount!.Max);
        Assert.Contains(sink.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("balance config", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_server_document_replaces_the_built_in_one_and_what_it_lacks_stays_built_in()
    {
        LocalRemoteConfigService service = await StartService(new FixedSource(new Dictionary<string, string>
        {
            [RemoteConfigKeys.Config] = """{"enemies": {"count": {"min": 1, "max": 2}}}""",
        }));
        await service.FetchAndActivateAsync();

        RemoteConfig.Use(service);

        Assert.Equal(2, RemoteConfig.GetEnemyCount().Max);
        // The server's count object has only min and max, so 3 comes from the built-in document:
        // gaps are filled inside an object too, not just for whole sections.
        Assert.Equal(3, RemoteConfig.GetEnemyCount().IncreasePeriod);
        Assert.Equal(20, RemoteConfig.GetEnemyRewards().Period);
    }

    private static async Task<LocalRemoteConfigService> StartService(IRemoteConfigSource source)
    {
        // Nothing is fetched here. Each test chooses when to activate the source's values, which
        // is what several of them are about.
        var service = new LocalRemoteConfigService(source);
        await service.SetDefaultsAsync(RemoteConfigDefaults.Create(new DeploymentSettings()));
        return service;
    }

    private sealed class FixedSource(IReadOnlyDictionary<string, string> values) : IRemoteConfigSource
    {
        public Task<IReadOnlyDictionary<string, string>?> FetchAsync() => Task.FromResult<IReadOnlyDictionary<string, string>?>(values);
    }
}
