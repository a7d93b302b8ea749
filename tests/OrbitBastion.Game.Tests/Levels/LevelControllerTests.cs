/*
 * Checks how LevelController chooses between the level database shipped with the game and one
 * downloaded from a server, and what it accepts as a download. A local LevelDbServer answers with
 * whatever reply the test sets, the headless host supplies time, preferences, data folder and log,
 * and Start joins them with an HTTP client. Creating the controller already starts a download, so
 * a test sets Respond first, then calls Start, then RunUntilDownloaded before it looks at files or
 * log entries. Later downloads need the host's clock moved past the interval. SQL changes made to
 * a copy of the shipped database show which copy answered a query.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Levels;

namespace OrbitBastion.Game.Tests.Levels;

public sealed class LevelControllerTests : IDisposable
{
    /// <summary>
    /// The start of the logged message only; the error text follows it, so tests match with
    /// StartsWith.
    /// </summary>
    private const string RemoteFallbackWarning = "SQLiteConnection with Remote Db Error: ";
    /// <summary>
    /// Sent as the Last-Modified value of a reply, then expected unchanged in the preferences and
    /// in the next conditional request.
    /// </summary>
    private const string Stamp = "Wed, 01 Jan 2025 10:00:00 GMT";

    private readonly HeadlessHost _host = new();
    private readonly LevelDbServer _server = new();
    /// <summary>
    /// Shorter than the 20 seconds that RunUntilDownloaded allows, so a stuck request ends as a
    /// network error before the wait gives up.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public LevelControllerTests() => GameStatics.Reset();

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Without_a_download_every_query_answers_from_the_shipped_copy_after_one_warning()
    {
        // Nothing is expected to listen on port 1, so no downloaded file exists when the queries
        // run.
        LevelController levels = Start(host: "http://127.0.0.1:1");

        // Counted after creation, so that only warnings raised by the queries below are compared.
        int before = Warnings(RemoteFallbackWarning);
        int count = levels.GetLevelsCount();
        LevelConfig first = levels.LoadLevel(1);
        Dictionary<EnemyType, EnemyConfig> enemies = levels.LoadEnemies();
        Dictionary<string, AbilityConfig> abilities = levels.LoadAbilityConfigs();
        OptionData? options = levels.LoadOptions();
        string version = levels.GetDBVersion();

        // Six queries of different kinds share one warning; the fallback is not reported again per
        // query, as the extra LoadLevel below confirms.
        Assert.Equal(1, Warnings(RemoteFallbackWarning) - before);
        levels.LoadLevel(2);
        Assert.Equal(1, Warnings(RemoteFallbackWarning) - before);
        Assert.True(count >= 30);
        Assert.Equal(1, first.Number);
        Assert.Equal(Enum.GetValues<EnemyType>().Length, enemies.Count);
        Assert.Equal(7, abilities.Count);
        Assert.NotNull(options);
        Assert.False(string.IsNullOrEmpty(version));
        Assert.True(File.Exists(levels.DBLocalPath));
    }

    [Fact]
    public void A_level_without_boss_rows_has_an_empty_boss_list_and_a_boss_level_adds_a_wave()
    {
        LevelController levels = Start();

        LevelConfig plain = levels.LoadLevel(1);
        // Level 4 is the shipped level with a boss row, and level 1 has none.
        LevelConfig withBoss = levels.LoadLevel(4);

        Assert.NotNull(plain.BossLevels);
        Assert.Empty(plain.BossLevels);
        // With no boss the total equals the plain wave count; the boss level below counts one wave
        // more.
        Assert.Equal((0, plain.Waves), (plain.BossLevelsCount, plain.TotalWaveCount));
        BossLevel boss = Assert.Single(withBoss.BossLevels!);
        Assert.Equal((int)EnemyType.PirateFleet, boss.Type);
        Assert.Equal(withBoss.Waves + 1, withBoss.TotalWaveCount);
    }

    [Fact]
    public void A_download_whose_boss_rows_cannot_be_read_is_refused_and_the_shipped_bosses_stay()
    {
        // The file is still a valid SQLite database, so only a check that reads the boss rows can
        // refuse it.
        byte[] withoutBosses = LevelDbFiles.Shipped("DROP TABLE bosses");
        _server.Respond = _ => Archive(withoutBosses);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        LevelConfig level = levels.LoadLevel(4);

        // A refused download leaves no remote file, so the boss on level 4 can only come from the
        // shipped copy.
        Assert.False(File.Exists(levels.DBRemotePath));
        Assert.Single(level.BossLevels!);
        Assert.Contains(_host.LogCapture.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Check levels remote db fail: ", StringComparison.Ordinal) && entry.Message.Contains("bosses", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_are_found_per_language_and_a_missing_one_is_null_with_a_warning()
    {
        LevelController levels = Start();

        Assert.False(string.IsNullOrWhiteSpace(levels.LoadName(1, "zh_Hans")?.Text));
        Assert.NotEqual(levels.LoadName(1, "en-US")!.Text, levels.LoadName(1, "ru-RU")!.Text);
        Assert.Null(levels.LoadName(1, "fr-FR"));
        Assert.Contains(_host.LogCapture.Entries, entry => entry.Level == LogLevel.Warning && entry.Message == "Names non exist for level 1");
        // A language code is a value of the query, never part of its text.
        Assert.Null(levels.LoadName(1, "en-US' OR '1'='1"));
    }

    [Fact]
    public void A_level_number_with_no_row_fails()
    {
        LevelController levels = Start();

        // One past the count is the first number without a row.
        Assert.Throws<InvalidOperationException>(() => levels.LoadLevel(levels.GetLevelsCount() + 1));
    }

    [Fact]
    public void The_shipped_copy_is_written_once_and_clears_copies_of_older_formats()
    {
        string localFolder = Path.Combine(_host.DataFolder, "databases", LevelController.LocalDbStoragePath);
        Directory.CreateDirectory(localFolder);
        // The current copy is named lconfig_l2.db, so this name stands for an earlier format that
        // must be removed on start.
        string older = Path.Combine(localFolder, "lconfig_l1.db");
        File.WriteAllText(older, "old format");

        LevelController levels = Start();
        DateTime written = File.GetLastWriteTimeUtc(levels.DBLocalPath);
        // Moves the file's time back an hour. A second write would set it to the present, so
        // finding the moved time later proves that the file was left alone.
        File.SetLastWriteTimeUtc(levels.DBLocalPath, written.AddHours(-1));
        levels.DestroyObject();
        _host.Frames(1);
        LevelController again = Start();

        Assert.False(File.Exists(older));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(again.DBLocalPath));
    }

    [Fact]
    public void A_download_with_one_entry_is_installed_stamped_and_used_by_the_next_query()
    {
        // Only the version property is changed, so the rest passes the download check and
        // GetDBVersion tells which copy answered.
        _server.Respond = _ => Archive(LevelDbFiles.Shipped("UPDATE properties SET value = 'downloaded' WHERE name = 'version'"), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        int before = Warnings(RemoteFallbackWarning);
        Assert.Equal("downloaded", levels.GetDBVersion());
        // No new fallback warning means that the downloaded file answered the query itself.
        Assert.Equal(before, Warnings(RemoteFallbackWarning));
        Assert.Equal(Stamp, _host.Engine.Preferences.GetString(LevelController.LevelsLastModifiedTimePrefsKey));
        Assert.Contains(_host.LogCapture.Entries, entry => entry.Message == "Remote levels DB Saved");
        Assert.Equal("/2/sdc.zip", Assert.Single(_server.Requests).Path);
        // No stamp is stored before the first download, so the request carries no condition and
        // asks for the whole file.
        Assert.Null(Assert.Single(_server.Requests).IfModifiedSince);
    }

    [Fact]
    public void A_conditional_request_answered_304_leaves_the_file_and_the_stamp_untouched()
    {
        _server.Respond = _ => Archive(LevelDbFiles.Shipped("UPDATE properties SET value = 'first' WHERE name = 'version'"), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);
        byte[] installed = File.ReadAllBytes(levels.DBRemotePath);

        // The 304 carries a later date on purpose: the stored stamp must describe the installed
        // file, so this date must not replace it.
        _server.Respond = _ => new LevelDbServer.Reply(304, LastModified: "Thu, 02 Jan 2025 10:00:00 GMT");
        // One second past the interval, since an attempt made sooner would send nothing.
        _host.RealSeconds((LevelController.LoadRemoteIntervalMinutes * 60) + 1);
        levels.TryLoadRemoteDb();
        RunUntilDownloaded(levels);

        // The condition is the stamp saved from the first reply, sent back exactly as received.
        Assert.Equal(Stamp, _server.Requests.Last().IfModifiedSince);
        Assert.Equal(installed, File.ReadAllBytes(levels.DBRemotePath));
        Assert.Equal(Stamp, _host.Engine.Preferences.GetString(LevelController.LevelsLastModifiedTimePrefsKey));
        Assert.Contains(_host.LogCapture.Entries, entry => entry.Message == "no update required for remote db file");
        Assert.Equal("first", levels.GetDBVersion());
    }

    [Fact]
    public void An_archive_of_two_entries_installs_its_first_after_a_warning()
    {
        // The two entries differ only in their version text, so the version read at the end shows
        // which one was installed.
        byte[] first = LevelDbFiles.Shipped("UPDATE properties SET value = 'first entry' WHERE name = 'version'");
        byte[] second = LevelDbFiles.Shipped("UPDATE properties SET value = 'second entry' WHERE name = 'version'");
        _server.Respond = _ => new LevelDbServer.Reply(200, LevelDbFiles.Zip(("a.db", first), ("b.db", second)), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        Assert.Contains(_host.LogCapture.Entries, entry => entry.Level == LogLevel.Warning && entry.Message == "Error: level remote DB contains more 1 file!");
        Assert.Equal("first entry", levels.GetDBVersion());
    }

    /// <summary>
    /// Each row has a label for the failure message, a reply, and the start of the warning
    /// expected. A bad database inside a good archive fails the check, a body that is no archive
    /// fails on unpacking, and an error status fails before either. The replies are built lazily,
    /// by the test that uses them.
    /// </summary>
    public static TheoryData<string, Func<LevelDbServer.Reply>, string> Failures => new()
    {
        { "a corrupt database", () => Archive("not a database at all, just text"u8.ToArray(), Stamp), "Check levels remote db fail: " },
        { "a database without enemies", () => Archive(LevelDbFiles.Shipped("DELETE FROM enemies"), Stamp), "Check levels remote db fail: " },
        { "a body that is no archive", () => new LevelDbServer.Reply(200, "<html>maintenance</html>"u8.ToArray(), Stamp), "Levels Db Error: " },
        { "a server error", () => new LevelDbServer.Reply(500), "Levels Db request error: 500" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_keeps_the_good_copy_in_use_and_the_old_stamp(string what, Func<LevelDbServer.Reply> reply, string logged)
    {
        // A good download goes first, so there is a file and a stamp that the failure could spoil.
        _server.Respond = _ => Archive(LevelDbFiles.Shipped("UPDATE properties SET value = 'good' WHERE name = 'version'"), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        _server.Respond = _ => reply();
        _host.RealSeconds((LevelController.LoadRemoteIntervalMinutes * 60) + 1);
        levels.TryLoadRemoteDb();
        RunUntilDownloaded(levels);

        // Guards against a pass in which the second download was never sent and the good copy
        // survived for that reason alone.
        Assert.True(_server.Requests.Count == 2, what);
        Assert.Contains(_host.LogCapture.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal("good", levels.GetDBVersion());
        Assert.Equal(Stamp, _host.Engine.Preferences.GetString(LevelController.LevelsLastModifiedTimePrefsKey));
        // The installed file must be the only one in the folder, so a failed download leaves no
        // partial or temporary file behind.
        Assert.Equal([levels.DBRemotePath], Directory.GetFiles(levels.DBRemoteFolder));
    }

    [Fact]
    public void A_first_download_that_fails_its_check_leaves_the_shipped_copy_answering()
    {
        _server.Respond = _ => Archive("garbage"u8.ToArray(), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        Assert.False(File.Exists(levels.DBRemotePath));
        // A stamp saved here would make the next request conditional, and a 304 would then leave
        // the game without the file it never installed.
        Assert.False(_host.Engine.Preferences.HasKey(LevelController.LevelsLastModifiedTimePrefsKey));
        Assert.True(levels.GetLevelsCount() >= 30);
    }

    [Fact]
    public void A_network_error_is_logged_and_the_next_attempt_waits_for_the_interval()
    {
        // The server is closed first and its port reused, so the connection fails; such a failure
        // is logged with status 0, as no HTTP reply came.
        _server.Dispose();
        LevelController levels = Start(host: "http://127.0.0.1:" + _server.Port);
        RunUntilDownloaded(levels);

        Assert.Contains(_host.LogCapture.Entries, entry => entry.Level == LogLevel.Warning && entry.Message == "Levels Db request error: 0");
        Assert.False(File.Exists(levels.DBRemotePath));

        // Regaining focus triggers a download attempt. A failed attempt counts towards the
        // interval too, so none may start here.
        _host.Engine.Application.SetFocus(false);
        _host.Engine.Application.SetFocus(true);
        Assert.False(levels.IsDownloading);
    }

    [Fact]
    public void Regaining_focus_twice_within_ten_minutes_starts_one_download()
    {
        _server.Respond = _ => new LevelDbServer.Reply(304);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        // The two rounds bring focus back at about 200 and 400 seconds after the first download,
        // both too early for another.
        for (int i = 0; i < 2; i++)
        {
            _host.RealSeconds(200);
            _host.Engine.Application.SetFocus(false);
            _host.Engine.Application.SetFocus(true);
            RunUntilDownloaded(levels);
        }

        Assert.Single(_server.Requests);
        // Brings the total to 650 seconds, past the ten minutes, so the next focus sends the
        // second request.
        _host.RealSeconds(250);
        _host.Engine.Application.SetFocus(false);
        _host.Engine.Application.SetFocus(true);
        RunUntilDownloaded(levels);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void The_endless_level_comes_from_the_balance_document_and_never_ends()
    {
        LevelConfig endless = LevelController.LoadUnlimitedLevel();

        // A wave count of -1 marks a level without an end, and the total stays -1 as well instead
        // of being added up.
        Assert.Equal(-1, endless.Waves);
        Assert.Equal(-1, endless.TotalWaveCount);
        Assert.Null(endless.BossLevels);
        Assert.Null(endless.Enemies);
        // These numbers are the balance of the endless mode, so a deliberate change to the balance
        // document must be made here too.
        Assert.Equal((8, 18, 1, 3), (endless.EnemiesCountMin, endless.EnemiesCountMax, endless.EnemiesIncNum, endless.EnemiesIncPeriod));
        Assert.Equal((0.9f, 0.1f, 0.03f, 0.5f, 0.05f, 5), (endless.DamageBase, endless.DamageBaseApNum, endless.DamageBaseApDiff, endless.DamageLeapApNum, endless.DamageLeapApDiff, endless.DamageEachWave));
        Assert.Equal((2.7f, 0.7f, 0.04f, 1f, 0.1f, 5), (endless.HealthBase, endless.HealthBaseApNum, endless.HealthBaseApDiff, endless.HealthLeapApNum, endless.HealthLeapApDiff, endless.HealthEachWave));
    }

    /// <summary>
    /// A host without a scheme gets https, a given scheme such as http is kept, and a trailing
    /// slash does not end up doubled. The "2" in the path is the format version.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5080", "https://127.0.0.1:5080/2/sdc.zip")]
    [InlineData("levels.example.org/", "https://levels.example.org/2/sdc.zip")]
    [InlineData("http://127.0.0.1:9000", "http://127.0.0.1:9000/2/sdc.zip")]
    public void The_archive_address_joins_the_host_and_the_format_version(string configured, string expected)
    {
        LevelController levels = Start(host: configured);

        Assert.Equal(expected, levels.LevelDBUrl);
    }

    /// <summary>
    /// Each row damages one thing in the shipped data and gives the text that the refusal must
    /// contain, so the log names the table, column or value at fault. The cases cover a number out
    /// of range, numbers too large for an integer, broken JSON, a negative health and a missing
    /// column.
    /// </summary>
    [Theory]
    [InlineData("UPDATE levels SET enemies_count_max = 2147483647 WHERE number = 1", "levels.enemies_count_max = 2147483647 is outside 1..200")]
    [InlineData("UPDATE levels SET waves = 1e39 WHERE number = 1", "levels.waves = 1E+39 is no whole number")]
    [InlineData("UPDATE bosses SET type = 1e39", "boss type -1 is no boss")]
    [InlineData("UPDATE levels SET color_scheme = '{not json' WHERE number = 1", "levels.color_scheme \"{not json\" is not a colour scheme")]
    [InlineData("UPDATE enemies SET health = -4 WHERE type = 0", "enemies.health = -4 is outside")]
    [InlineData("ALTER TABLE levels DROP COLUMN enemies_inc_period", "levels has no column \"enemies_inc_period\"")]
    public void A_download_with_a_value_a_battle_cannot_play_is_refused_naming_it(string change, string named)
    {
        _server.Respond = _ => Archive(LevelDbFiles.Shipped(change), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);

        Assert.False(File.Exists(levels.DBRemotePath));
        Assert.Contains(_host.LogCapture.Entries, e => e.Message.StartsWith("Check levels remote db fail: ", StringComparison.Ordinal) && e.Message.Contains(named, StringComparison.Ordinal));
        LevelConfig first = levels.LoadLevel(1);
        // The shipped counts of level 1, which also shows that the huge maximum of the first case
        // never reached the game.
        Assert.Equal((4, 6), (first.EnemiesCountMin, first.EnemiesCountMax));
    }

    [Fact]
    public void A_refused_download_leaves_the_good_copy_in_use_and_one_damaged_later_gives_way_to_the_shipped_copy()
    {
        _server.Respond = _ => Archive(LevelDbFiles.Shipped("UPDATE properties SET value = 'good' WHERE name = 'version'"), Stamp);
        LevelController levels = Start();
        RunUntilDownloaded(levels);
        byte[] good = File.ReadAllBytes(levels.DBRemotePath);

        // The database opens and still holds the other abilities, but a missing one is enough for
        // refusal.
        _server.Respond = _ => Archive(LevelDbFiles.Shipped("DELETE FROM abilities WHERE name = 'SuperNova'"));
        _host.RealSeconds((LevelController.LoadRemoteIntervalMinutes * 60) + 1);
        levels.TryLoadRemoteDb();
        RunUntilDownloaded(levels);
        // Byte equality shows that the refused download did not touch the installed file.
        Assert.Equal(good, File.ReadAllBytes(levels.DBRemotePath));
        Assert.Equal("good", levels.GetDBVersion());

        // Damaged on disk after it was installed: the shipped copy answers that query.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={levels.DBRemotePath};Pooling=False"))
        {
            // Pooling is off in the connection string so that disposal really closes the file and
            // no handle stays open on it when the controller reads it.
            connection.Open();
            using Microsoft.Data.Sqlite.SqliteCommand command = connection.CreateCommand();
            // The change comes after the download check has passed, so only checking again when
            // the level is read can catch it.
            command.CommandText = "UPDATE levels SET enemies_count_max = 2147483647 WHERE number = 1";
            command.ExecuteNonQuery();
        }

        // 6 is the shipped maximum for level 1, so the value came from the shipped copy and not
        // from the damaged row.
        Assert.Equal(6, levels.LoadLevel(1).EnemiesCountMax);
        Assert.Contains(_host.LogCapture.Entries, e => e.Message.StartsWith(RemoteFallbackWarning, StringComparison.Ordinal) && e.Message.Contains("enemies_count_max", StringComparison.Ordinal));
        // The next download asks for the whole file again.
        Assert.False(_host.Engine.Preferences.HasKey(LevelController.LevelsLastModifiedTimePrefsKey));
    }

    [Fact]
    public void A_shipped_copy_cut_short_is_written_again_whole()
    {
        byte[] shipped = LevelDbFiles.Shipped();
        string local = Path.Combine(_host.DataFolder, LevelController.DatabasesFolderName, LevelController.LocalDbStoragePath, "lconfig_l2.db");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        // Written before Start, so the controller finds a file that already exists but holds only
        // its first third. Testing for existence alone would keep it.
        File.WriteAllBytes(local, shipped[..(shipped.Length / 3)]);

        LevelController levels = Start(host: "http://127.0.0.1:1");

        Assert.Equal(shipped, File.ReadAllBytes(levels.DBLocalPath));
        Assert.True(levels.GetLevelsCount() >= 30);
    }

    /// <summary>
    /// An empty host, a scheme with no host, and text with spaces. None can form an address, so the
    /// controller must warn and go on with the shipped copy.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://")]
    [InlineData("not a host at all")]
    public void A_levels_host_that_makes_no_address_is_logged_and_nothing_is_sent(string host)
    {
        LevelController levels = Start(host: host);
        RunUntilDownloaded(levels);

        Assert.Empty(_server.Requests);
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is no web address", StringComparison.Ordinal));
        Assert.True(levels.GetLevelsCount() >= 30);
    }

    /// <summary>
    /// Only null selects the test server. An empty string is passed on as it is, which the test of
    /// unusable hosts depends on.
    /// </summary>
    private LevelController Start(string? host = null) => LevelController.Create(_host.Engine, host ?? _server.Host, _http);

    /// <summary>
    /// Wraps the database as the single entry of a zip with status 200. Without lastModified the
    /// reply has no stamp.
    /// </summary>
    private static LevelDbServer.Reply Archive(byte[] database, string? lastModified = null) =>
        new(200, LevelDbFiles.Zip(("lconfig.db", database)), lastModified);

    /// <summary>Runs frames until the download in flight has finished, waiting for the real network.</summary>
    private void RunUntilDownloaded(LevelController levels)
    {
        // Wall-clock time, because the request travels over a real socket and does not follow the
        // host's simulated clock.
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        // One frame runs even when nothing is in flight, so the method can also be called where no
        // download is expected.
        _host.Frames(1);
        while (levels.IsDownloading)
        {
            Assert.True(DateTime.UtcNow < deadline, "The download did not finish.");
            // Gives the network a moment between frames instead of spinning; the frames let the
            // controller notice that the request has ended.
            Thread.Sleep(1);
            _host.Frames(1);
        }
    }

    /// <summary>
    /// Counts over the whole captured log, so a test that cares about one step takes the count
    /// before it and compares the difference.
    /// </summary>
    private int Warnings(string prefix) =>
        _host.LogCapture.Entries.Count(entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith(prefix, StringComparison.Ordinal));
}
