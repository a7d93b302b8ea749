/*
 * Feeds damaged preferences, balance documents, locale tables and deployment settings to their
 * readers and checks that each one falls back to a usable value and leaves a trace. Most tests
 * pass the readers a log whose memory sink is attached in the constructor, then search the
 * captured entries; the game speed test starts a headless host and looks in that host's own
 * capture. Cases that need files write them into the temporary folder before the reader or host is
 * created on it. The test framework builds a new instance for each data row, so folder, log and
 * captured entries are not shared between rows.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Damage;

namespace OrbitBastion.Game.Tests.Damage;

/// <summary>The damaged values that broke the game before, each read where it is read, with the default it now takes.</summary>
public sealed class DamagedValueTests : IDisposable
{
    private readonly string _folder = DamageCases.TemporaryFolder();
    private readonly Log _log = new();
    private readonly MemoryLogSink _capture = new();

    public DamagedValueTests() => _log.AddSink(_capture);

    /// <summary>
    /// Runs after each row. The static game state is reset as well as the folder deleted, because
    /// the headless host runs game code that works through statics.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        DamageCases.TryDelete(_folder);
    }

    /// <summary>
    /// The rows show both snapping to a nearby speed (0.7 gives 0.5, 1.3 gives 1.5) and holding at
    /// the ends (-1.5 gives 0.5, 7 gives 2). 1e39 is larger than a float can hold, and it ends at 2
    /// like Infinity and NaN.
    /// </summary>
    [Theory]
    [InlineData("-1.5", 0.5f)]
    [InlineData("0", 0.5f)]
    [InlineData("0.7", 0.5f)]
    [InlineData("1.3", 1.5f)]
    [InlineData("7", 2f)]
    [InlineData("1e39", 2f)]
    [InlineData("Infinity", 2f)]
    [InlineData("NaN", 2f)]
    public void The_last_game_speed_is_always_a_speed_the_buttons_reach(string stored, float speed)
    {
        Directory.CreateDirectory(_folder);
        // The number is stored as a string under its type name, which lets NaN and Infinity appear
        // in valid JSON.
        File.WriteAllText(Path.Combine(_folder, "preferences.json"), "{\"LastGameSpeed\": {\"float\": \"" + stored + "\"}}");
        using var host = new HeadlessHost(dataFolder: _folder);

        Assert.Equal(speed, GameEpisode.ReadLastGameSpeed(host.Engine));
        // A number out of the speeds is snapped by the battle; one that is no finite number the store already refused.
        bool snapped = host.LogCapture.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("LastGameSpeed", StringComparison.Ordinal));
        Assert.True(snapped || File.Exists(Path.Combine(_folder, "preferences.json.corrupt")));
    }

    /// <summary>
    /// The expected pair shows how much is replaced. An unreadable min alone falls back to 8 and
    /// the document's max of 12 stays; a min above max, or a negative min together with a zero
    /// period, gives the built-in 8 and 18 for both.
    /// </summary>
    [Theory]
    [InlineData("""{"enemies": {"count": {"min": 30, "max": 10, "increase_period": 3}}}""", "config.enemies.count (min 30, max 10", 8, 18)]
    [InlineData("""{"enemies": {"count": {"min": 8, "max": 2147483647, "increase_period": 3}}}""", "config.enemies.count.max = 2147483647", 8, 18)]
    [InlineData("""{"enemies": {"count": {"min": "NaN", "max": 12, "increase_period": 3}}}""", "config.enemies.count.min = \"NaN\"", 8, 12)]
    [InlineData("""{"enemies": {"count": {"min": -5, "max": 12, "increase_period": 0}}}""", "config.enemies.count.min = -5", 8, 18)]
    public void A_balance_count_out_of_range_takes_the_built_in_one_with_a_warning_naming_it(string document, string named, int min, int max)
    {
        Config config = BalanceDocumentReader.Read(document, BuiltInBalance.LocalConfigJson, _log);

        Assert.Equal((min, max), (config.Enemies!.EnemyCount!.Min, config.Enemies.EnemyCount.Max));
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_balance_reads_without_a_warning()
    {
        // The built-in document is the fallback for the other readings, so it has to pass the
        // reader's own range checks; here it is both the input and the fallback.
        BalanceDocumentReader.Read(BuiltInBalance.LocalConfigJson, BuiltInBalance.LocalConfigJson, _log, out IReadOnlyList<string> problems);

        Assert.Empty(problems);
    }

    /// <summary>
    /// One row for each way to fail: negative, not a number (quoted, since JSON has no bare NaN),
    /// too large for an integer, and fractional.
    /// </summary>
    [Theory]
    [InlineData("-15")]
    [InlineData("\"NaN\"")]
    [InlineData("1e39")]
    [InlineData("2.5")]
    public void A_price_that_is_no_whole_non_negative_number_keeps_the_built_in_price(string price)
    {
        // If the built-in text no longer held this exact fragment, the replacement would change
        // nothing and the price check would still pass; the warning check below is what would then
        // fail.
        string document = BuiltInBalance.LocalConfigJson.Replace("\"base\": 15,", $"\"base\": {price},", StringComparison.Ordinal);
        Config config = BalanceDocumentReader.Read(document, BuiltInBalance.LocalConfigJson, _log);

        Assert.Equal(15, config.Upgrades!.Attack!["BlasterPower"].Coasts!.Const!.Base);
        Assert.Contains(_capture.Entries, e => e.Message.Contains("coasts.const.base = " + price, StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_with_a_lone_surrogate_is_left_out_and_the_rest_translates()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Locales"));
        // In a raw string literal the backslashes reach the file as JSON escapes, so the document
        // parses but half a surrogate pair cannot become text. One bad plural form drops the whole
        // "plural" entry, although its "other" form is fine.
        File.WriteAllText(Path.Combine(_folder, "Locales", "en-US.json"), """{"broken": "\ud800", "fine": "Launch", "plural": {"one": "\udfff", "other": "x"}}""");
        var locale = new LocaleService(new ResourceStore(_folder), _log);
        locale.Configure(["en-US"], null, "en-US");

        // A key without a translation comes back as itself, which is how the test sees that the
        // entry was left out.
        Assert.Equal("broken", locale.Translate("broken", []));
        Assert.Equal("plural", locale.Translate("plural", [1]));
        Assert.Equal("Launch", locale.Translate("fine", []));
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"broken\" is no readable text", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"levels_db_host": ""}""", "levels_db_host")]
    [InlineData("""{"levels_db_host": 42}""", "levels_db_host")]
    [InlineData("""{"levels_db_host": "https://"}""", "levels_db_host")]
    [InlineData("""{"levels_db_host": "host with spaces"}""", "levels_db_host")]
    [InlineData("""{"request_timeout_seconds": -1}""", "request_timeout_seconds")]
    [InlineData("""{"ad_app_key": "A07F3B9E4"}""", "ad_app_key")]
    [InlineData("""{"ad_app_key": "a07f3b9e"}""", "ad_app_key")]
    public void A_deployment_setting_that_is_no_host_keeps_its_default_and_the_others_are_read(string settings, string named)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Config"));
        // Position 1 is just after the opening brace, so a valid host precedes the damaged setting
        // in the same object and proves that one bad setting does not discard the rest.
        string withApi = settings.Insert(1, "\"api_host\": \"play.example.org\", ");
        File.WriteAllText(Path.Combine(_folder, "Config", "deployment.json"), withApi);

        DeploymentSettings read = DeploymentSettings.Load(new ResourceStore(_folder), _log);

        var defaults = new DeploymentSettings();
        // Comparing with a fresh instance keeps the test independent of the actual defaults. The
        // two settings a row does not mention must equal them too.
        Assert.Equal((defaults.LevelsDbHost, defaults.RequestTimeoutSeconds, defaults.AdAppKey), (read.LevelsDbHost, read.RequestTimeoutSeconds, read.AdAppKey));
        Assert.Equal("play.example.org", read.ApiHost);
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Deployment setting " + named, StringComparison.Ordinal));
    }
}
