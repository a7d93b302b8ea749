/*
 * Runs damaged inputs through the game's readers, where an exception or a failed Check marks a
 * broken promise. Good inputs are built or read once, kept in lazy fields and copied for each
 * case, so a mutation does not reach the next one. Cases that use files work in a temporary folder
 * and delete it in a finally block, apart from LevelDatabase, whose folder lives until the process
 * exits. Both level cases end in CheckAnswers. Reads whose result is discarded matter because they
 * must not throw.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit.Levels;
using static OrbitBastion.TestKit.Damage.FuzzRun;

namespace OrbitBastion.TestKit.Damage;

/// <summary>
/// One damage case per input the game reads: damage a good file with the mutator, read it through the
/// game's own readers, and check what the game may rely on afterwards. Shared by the test suite and the
/// measurement tool.
/// </summary>
public static class DamageCases
{
    public const string PreferencesKind = "preferences file";
    public const string SaveDatabaseKind = "save database";
    public const string LevelDatabaseKind = "level database";
    public const string BalanceKind = "balance document";
    public const string TranslationsKind = "translation files";
    public const string DeploymentKind = "deployment settings";

    /// <summary>
    /// The tables the mutator is given to work on in a save database; MakeGoodSave writes progress,
    /// events and cloud entries so that there is data to damage.
    /// </summary>
    public static readonly string[] SaveTables = [PlayerSave.Table, Game.Persistence.OptionData.Table, Event.Table, "cloud_writes", "cloud_cache"];

    public static readonly string[] LevelTables = ["levels", "enemies", "bosses", "boss_level", "names", "options", "abilities", "properties"];

    /// <summary>
    /// The speeds accepted after damage; the one read back must equal one of these exactly, not
    /// merely lie between 0.5 and 2.
    /// </summary>
    private static readonly float[] GameSpeeds = [0.5f, 1f, 1.5f, 2f];

    /// <summary>
    /// Built on first use and then shared, since making it starts a whole profile host. Each case
    /// writes the bytes to a file of its own before damaging them.
    /// </summary>
    private static readonly Lazy<byte[]> GoodSave = new(MakeGoodSave);

    /// <summary>The bytes of a save database of a player some way into the game.</summary>
    public static byte[] GoodSaveBytes => GoodSave.Value;

    /// <summary>A preferences file with every kind of value the game keeps.</summary>
    public const string GoodPreferences = """
        {
          "BossDefeated": {"int": "1"},
          "LastGameSpeed": {"float": "1.5"},
          "LastSkin": {"string": "Default"},
          "LevelsLastModifiedTime": {"string": "Wed, 01 Jan 2025 10:00:00 GMT"},
          "TutorialShown": {"int": "1"},
          "UnlimitedModUnlockedModalShown": {"int": "1"},
          "UserId": {"string": "player-7"},
          "VolumeState": {"int": "0"}
        }
        """;

    /// <summary>
    /// Makes a unique path but does not create the folder; callers do that when they need it.
    /// </summary>
    public static string TemporaryFolder() => Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", "damage", Guid.NewGuid().ToString("N"));

    /// <summary>Damaged preferences: the store reads, every getter answers, the battle speed is one the buttons have, a save round-trips.</summary>
    public static void Preferences(Mutator mutator)
    {
        string folder = TemporaryFolder();
        try
        {
            Directory.CreateDirectory(folder);
            byte[] damaged = mutator.MutateJson(GoodPreferences);
            string path = Path.Combine(folder, "preferences.json");
            File.WriteAllBytes(path, damaged);
            var log = new Log();
            var capture = new MemoryLogSink();
            log.AddSink(capture);
            var store = new PreferenceStore(path, log);
            foreach (string key in new[] { "BossDefeated", "LastGameSpeed", "LastSkin", "LevelsLastModifiedTime", "UserId", "VolumeState" })
            {
                // Each key is asked for as every type, whichever type it was stored as, because
                // damage may have changed the type or removed the value.
                _ = (store.GetInt(key), store.GetFloat(key), store.GetString(key), store.HasKey(key));
            }

            // Taken before the speed is read, because that call writes to the same log and a
            // warning about the speed alone does not call for a copy of the file.
            bool warned = capture.Entries.Any(e => e.Level == LogLevel.Warning);
            float speed = GameEpisode.ReadLastGameSpeed(store, log);
            Check(GameSpeeds.Contains(speed), $"the battle starts at speed {speed}");
            string[] asides = Directory.GetFiles(folder, "preferences.json.corrupt*");
            // Without a warning no copy is required. With one, at least one file set aside must
            // hold exactly the damaged bytes.
            Check(!warned || asides.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(damaged)), "a damaged preferences file was not copied aside");
            // The good file holds 0 here, so reading 1 through a second store shows that the value
            // came from the new save.
            store.SetInt("VolumeState", 1);
            store.Save();
            var reread = new PreferenceStore(path);
            Check(reread.GetInt("VolumeState") == 1, "a save after damage did not read back");
        }
        finally
        {
            TryDelete(folder);
        }
    }

    /// <summary>
    /// A damaged save database: the storage opens, the progress loads with sane values, a damaged file is
    /// copied aside, byte for byte, before anything writes to it, and after one save the file reads whole.
    /// </summary>
    public static void SaveDatabase(Mutator mutator)
    {
        string folder = TemporaryFolder();
        try
        {
            string path = LocalStorage.DBPathIn(folder);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, GoodSave.Value);
            mutator.MutateDatabase(path, SaveTables);
            // Closes pooled connections left from the mutation, so that the bytes read next are
            // the file as the game will find it. They are the reference for the backup check, and
            // must be read before LocalStorage opens the file.
            SqliteConnection.ClearAllPools();
            byte[] damaged = File.ReadAllBytes(path);

            // Building the good save or an earlier case may have left static game state behind, so
            // it is cleared before the host and the app state are made.
            GameStatics.Reset();
            using var host = new HeadlessHost(dataFolder: folder);
            AppState state = App.Reset(host.Engine, LaunchOptions.Default);
            state.LoadAbilityConfigs = () => TestAbilityConfigs.All;
            var storage = new LocalStorage(path, host.Engine.Log);
            var saveSystem = new SaveSystem(() => false, () => new LocalSave(storage), log: host.Engine.Log);
            // A mutation can leave a file in which the storage finds nothing wrong; then there is
            // no damage record and no copy to compare.
            if (storage.Damage is { } damage)
            {
                Check(damage.IsBackedUp && damage.BackupPath!.Length > 0, "a damaged save was not copied aside");
                Check(File.ReadAllBytes(damage.BackupPath!).AsSpan().SequenceEqual(damaged), "the copy of the damaged save is not the file as found");
            }

            // The offline cloud store reads from the same database file, so its queries must also
            // answer after damage.
            var cloudQueue = new CloudOfflineStore(path);
            _ = (cloudQueue.Oldest("u1"), cloudQueue.PendingFor("users/u1"), cloudQueue.Cached("users/u1"), cloudQueue.Count());
            SaveData data = saveSystem.SaveData;
            // These checks look at the loaded values, not the stored ones: a damaged number may be
            // replaced while loading, but it must not reach the game out of range.
            Check(data.LevelStatistics.TargetLevelNumber >= 1 && data.LevelStatistics.TargetLevelCompletedWaves >= 0, "negative level progress was loaded");
            Check(Enum.GetValues<Currency>().All(c => data.Bank.GetCurrencyCount(c) >= 0), "a negative balance was loaded");
            Check(data.Upgrades.All(u => u.ConstantLevel >= 0) && data.Cards.All(c => c.TotalParts >= 0), "a negative level was loaded");

            // The good save has level 6, so reading back 3 shows that this save reached the file
            // and not that old progress survived.
            data.LevelStatistics.TargetLevelNumber = 3;
            saveSystem.SaveAsync().GetAwaiter().GetResult();
            Check(!saveSystem.LastSaveFailed, "the save after damage failed");
            // Read from the first storage, which saw the file as damaged. When its file check had
            // failed, the last check below lets the reopened file still report damage; with other
            // problems or none, the reopened file must be free of them.
            bool fileCheckFailed = storage.Damage?.Problems.Any(p => p.StartsWith("the file check", StringComparison.Ordinal)) ?? false;
            var reopened = new LocalStorage(path, host.Engine.Log);
            var reloaded = new LocalSave(reopened);
            Check(reloaded.LevelStatistics.TargetLevelNumber == 3, "the progress saved after damage did not read back");
            Check(fileCheckFailed || reopened.Damage is null, "the file still reads as damaged after a save: " + string.Join("; ", reopened.Damage?.Problems ?? []));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            TryDelete(folder);
        }
    }

    /// <summary>
    /// A downloaded level database damaged after it was installed: every query answers, from it or from
    /// the shipped copy, with values a battle can play.
    /// </summary>
    public static void LevelDatabase(Mutator mutator)
    {
        // One data folder for every case: the shipped copy is written and checked once, only the download changes.
        string folder = LevelCasesFolder.Value;
        try
        {
            GameStatics.Reset();
            using var host = new HeadlessHost(dataFolder: folder);
            App.Reset(host.Engine, LaunchOptions.Default);
            // The controller is created first because it supplies the download's folder and path.
            // The good copy is then written over what the previous case left and damaged in place,
            // before any query.
            LevelController levels = LevelController.Create(host.Engine, "http://127.0.0.1:1");
            Directory.CreateDirectory(levels.DBRemoteFolder);
            File.WriteAllBytes(levels.DBRemotePath, ShippedLevels.Value);
            mutator.MutateDatabase(levels.DBRemotePath, LevelTables);
            CheckAnswers(levels);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>
    /// The lazy value makes one folder per process and registers its removal once; deleting it
    /// after each case would throw away the shipped copy that the cases share.
    /// </summary>
    private static readonly Lazy<string> LevelCasesFolder = new(() =>
    {
        string folder = TemporaryFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(folder);
        return folder;
    });

    private static readonly Lazy<byte[]> ShippedLevels = new(() => LevelDbFiles.Shipped());

    /// <summary>
    /// A damaged download over a good one already installed: it is moved in only when every query then
    /// answers from it, and a refused one leaves the good copy untouched.
    /// </summary>
    public static void LevelDownload(Mutator mutator, LevelDbServer server)
    {
        string folder = TemporaryFolder();
        try
        {
            GameStatics.Reset();
            using var host = new HeadlessHost(dataFolder: folder);
            App.Reset(host.Engine, LaunchOptions.Default);
            string damaged = Path.Combine(folder, "download.db");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(damaged, ShippedLevels.Value);
            mutator.MutateDatabase(damaged, LevelTables);
            // The damaged database is zipped under the entry name lconfig.db, and the server gives
            // this archive with status 200 to every request, so the damage lies in the database
            // and not in the transfer.
            byte[] archive = LevelDbFiles.Zip(("lconfig.db", File.ReadAllBytes(damaged)));
            server.Respond = _ => new LevelDbServer.Reply(200, archive);

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            LevelController levels = LevelController.Create(host.Engine, server.Host, http);
            Directory.CreateDirectory(levels.DBRemoteFolder);
            // Puts the good copy in place before the first frame runs, so the download meets an
            // installed database. These same bytes are the yardstick for whether it was replaced.
            File.WriteAllBytes(levels.DBRemotePath, ShippedLevels.Value);
            // The limit is longer than the client's 10 second time-out, so a request that hangs
            // can fail by itself before the wait gives up.
            DateTime deadline = DateTime.UtcNow.AddSeconds(15);
            host.Frames(1);
            // The host moves on only when frames are run, so the wait runs a frame each round; the
            // short sleep leaves time for the work going on beside it.
            while (levels.IsDownloading && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(1);
                host.Frames(1);
            }

            Check(!levels.IsDownloading, "the download never finished");
            byte[] inUse = File.ReadAllBytes(levels.DBRemotePath);
            // Any difference from the shipped bytes means that the download was moved in. A
            // refused download leaves them equal.
            bool installed = !inUse.AsSpan().SequenceEqual(ShippedLevels.Value);
            CheckAnswers(levels);
            // Looked up after CheckAnswers, because the queries are what make the controller log
            // that it gave up on the remote database. An installed file together with such an
            // entry means that it was accepted although it could not answer everything.
            bool fellBack = host.LogCapture.Entries.Any(e => e.Message.StartsWith(LevelController.RemoteDbErrorLog, StringComparison.Ordinal));
            Check(!(installed && fellBack), "an installed download could not answer every query: "
                + host.LogCapture.Entries.LastOrDefault(e => e.Message.StartsWith(LevelController.RemoteDbErrorLog, StringComparison.Ordinal)).Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            TryDelete(folder);
        }
    }

    /// <summary>Every query of <paramref name="levels"/> answers with playable values.</summary>
    public static void CheckAnswers(LevelController levels)
    {
        int count = levels.GetLevelsCount();
        Check(count >= 1, "no levels");
        // Level numbers start at 1 and run to the reported count, so a count that promises more
        // levels than can be loaded fails here too.
        for (int number = 1; number <= count; number++)
        {
            LevelConfig level = levels.LoadLevel(number);
            Check(level.Waves is >= 1 and <= 200, $"level {number} has {level.Waves} waves");
            // The minimum must be at least 1 and not above the maximum, and the maximum at most
            // 200: 3..4 passes, while 0..4 and 5..4 fail.
            Check(level.EnemiesCountMin >= 1 && level.EnemiesCountMin <= level.EnemiesCountMax && level.EnemiesCountMax <= 200, $"level {number} has waves of {level.EnemiesCountMin}..{level.EnemiesCountMax}");
            Check(level.EnemiesIncPeriod >= 1, $"level {number} grows every {level.EnemiesIncPeriod} waves");
            // A level without a boss list passes; a listed boss must be one of the two boss types
            // and have positive health.
            Check(level.BossLevels?.All(b => b.Type is (int)EnemyType.PirateFleet or (int)EnemyType.SpaceHoplite && b.HealthPercent > 0) ?? true, $"level {number} has a boss that is none");
            _ = level.ColorSchemeConfig;
            _ = levels.LoadName(level.Id, "en-US");
        }

        Dictionary<EnemyType, EnemyConfig> enemies = levels.LoadEnemies();
        // Every enemy type needs a record, so a row lost to damage must have been made good by the
        // time the query answers.
        Check(enemies.Count == Enum.GetValues<EnemyType>().Length, $"{enemies.Count} enemy types");
        Check(enemies.Values.All(e => e.Health > 0 && float.IsFinite(e.Health) && e.Damage >= 0 && e.Credits >= 0 && e.ReloadTime > 0), "an enemy with unplayable values");
        Dictionary<string, AbilityConfig> abilities = levels.LoadAbilityConfigs();
        Check(abilities.Count == 7 && abilities.Values.All(a => a.LevelValuesArray.Length > 0), "abilities missing or without levels");
        Game.Levels.OptionData? options = levels.LoadOptions();
        Check(options is null || options.RewardCreditsIncPeriod >= 1, "options with a period below 1");
        _ = levels.GetDBVersion();
    }

    /// <summary>A damaged balance document: the reader gives a document whose every number a battle and the shop can use.</summary>
    public static void Balance(Mutator mutator)
    {
        // The mutated bytes are decoded as UTF-8, which turns invalid sequences into replacement
        // characters, so the reader gets a string whatever the damage was.
        string damaged = Encoding.UTF8.GetString(mutator.MutateJson(BuiltInBalance.LocalConfigJson));
        var log = new Log();
        Config config = BalanceDocumentReader.Read(damaged, BuiltInBalance.LocalConfigJson, log);
        EnemyCount count = config.Enemies!.EnemyCount!;
        Check(count.Min >= 1 && count.Min <= count.Max && count.Max <= 200 && count.IncreasePeriod >= 1, $"endless waves of {count.Min}..{count.Max} every {count.IncreasePeriod}");
        // Serializing the finished document and walking it reaches every number at any depth, so a
        // field added to Config later is covered without a change here.
        foreach (double number in Numbers(JsonSerializer.SerializeToElement(config)))
        {
            Check(double.IsFinite(number) && number >= 0, $"the balance holds {number}");
        }

        // Takes the same damaged text through the remote configuration as well, the way the shop
        // and the endless mode get their numbers. RemoteConfig.Use must come before the lookups,
        // which are static and read from the service in use.
        var service = new LocalRemoteConfigService();
        service.SetDefaultsAsync(new Dictionary<string, object> { [RemoteConfigKeys.Config] = damaged }).GetAwaiter().GetResult();
        RemoteConfig.Use(service, log);
        foreach (Upgrade upgrade in UpgradeController.MakeUpgrades(new Dictionary<string, int>()))
        {
            _ = (RemoteConfig.GetBaseValue(upgrade), RemoteConfig.GetConstCost(upgrade), RemoteConfig.GetTempCost(upgrade));
        }

        _ = LevelController.LoadUnlimitedLevel();
    }

    /// <summary>A damaged translation file: every key of the good file translates, with and without a count.</summary>
    public static void Translations(Mutator mutator)
    {
        string folder = TemporaryFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Locales"));
            File.WriteAllBytes(Path.Combine(folder, "Locales", "en-US.json"), mutator.MutateJson(GoodTranslations.Value.Text));
            var service = new LocaleService(new ResourceStore(folder), new Log());
            service.Configure(["en-US"], null, "en-US", logMissing: false);
            // The keys come from the good file, so one that the damage removed is still asked for.
            foreach (string key in GoodTranslations.Value.Keys)
            {
                _ = service.Translate(key, [1, "x"]);
            }
        }
        finally
        {
            TryDelete(folder);
        }
    }

    private static readonly Lazy<(string Text, string[] Keys)> GoodTranslations = new(() =>
    {
        string text = File.ReadAllText(Path.Combine(ResourceStore.FindDefaultRoot(), "Locales", "en-US.json"));
        using JsonDocument document = JsonDocument.Parse(text);
        // ToArray collects the names before the document is disposed at the end of the lambda; a
        // lazy sequence would read from it too late.
        return (text, document.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
    });

    /// <summary>Damaged deployment settings: every host they give makes a web address the game can ask.</summary>
    public static void Deployment(Mutator mutator)
    {
        string folder = TemporaryFolder();
        try
        {
            string good = File.ReadAllText(Path.Combine(ResourceStore.FindDefaultRoot(), "Config", "deployment.json"));
            Directory.CreateDirectory(Path.Combine(folder, "Config"));
            File.WriteAllBytes(Path.Combine(folder, "Config", "deployment.json"), mutator.MutateJson(good));
            DeploymentSettings settings = DeploymentSettings.Load(new ResourceStore(folder), new Log());
            // A damaged host may be replaced but must still give an absolute address with a host
            // name, once MakeLevelDbHost has prepared it and a sample path is added.
            foreach (string host in new[] { settings.ApiHost, settings.LevelsDbHost, settings.AuthHost, settings.CloudDbHost, settings.ConfigHost, settings.SignInIssuer })
            {
                string url = LevelController.MakeLevelDbHost(host) + "/2/sdc.zip";
                Check(Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Host.Length > 0, $"the host \"{host}\" makes no address");
            }

            Check(settings.RequestTimeoutSeconds >= 1 && settings.SignInTimeoutSeconds >= 1, "a time-out below a second");
        }
        finally
        {
            TryDelete(folder);
        }
    }

    /// <summary>
    /// Runs in finally blocks, where an exception would hide the failure that the case was
    /// reporting; a folder that was never created is passed over.
    /// </summary>
    public static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A file still held by a pooled connection; the temporary folder is cleaned by the system.
        }
    }

    /// <summary>
    /// Walks objects and arrays depth first and yields numbers only: {"a": [1, {"b": 2}], "c": "x"}
    /// gives 1 and 2.
    /// </summary>
    private static IEnumerable<double> Numbers(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().SelectMany(p => Numbers(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().SelectMany(Numbers),
        JsonValueKind.Number => [element.GetDouble()],
        _ => [],
    };

    /// <summary>A save database of a player some way into the game.</summary>
    private static byte[] MakeGoodSave()
    {
        string folder = TemporaryFolder();
        try
        {
            GameStatics.Reset();
            using var profile = new ProfileHost(new MemorySaver
            {
                BankJson = """{"Palladium": 1200, "StarOre": 40, "AIMemoryBlock": 3}""",
                AccessLevelsJson = """{"Attack": 2, "Protection": 1, "Economy": 0}""",
                CardsJson = """{"HeavyGuns": 3, "HyperJump": 1}""",
                CardSlotsJson = """["HeavyGuns", "null"]""",
                UpgradesJson = """{"BlasterPower": 4, "HardArmor": 2}""",
                AbilitiesJson = """{"EmmyImpulse": 2, "ReloadMaster": 0}""",
                AbilitySlotsJson = """["EmmyImpulse"]""",
                GlobalStatisticsJson = """{"MaxWave": 12, "EnemiesDestroyed": 340, "PalladiumReceived": 5000}""",
                LevelStatisticsJson = """{"TargetLevelNumber": 6, "TargetLevelCompletedWaves": 2}""",
                SkinsJson = """{"Current": "Default"}""",
            });
            string path = LocalStorage.DBPathIn(folder);
            var storage = new LocalStorage(path, profile.Host.Engine.Log);
            // Set before SaveProgress, so that the flag is part of the progress written to the
            // file.
            profile.Player.SetTutorialRewardReceived(true);
            new LocalSave(storage).SaveProgress(profile.Player.SaveData);
            storage.SaveManyModel([new Event("run", """{"wave": 3}"""), new Event("run", """{"wave": 4}""")]);
            var cloud = new CloudOfflineStore(path);
            cloud.Enqueue("u1", "users/u1", new System.Text.Json.Nodes.JsonObject { ["bank"] = """{"Palladium": 5}""" });
            cloud.Cache("users/u1", new System.Text.Json.Nodes.JsonObject { ["skins"] = "Default" });
            // Closes the pooled connections before the bytes are read, so that the file is no
            // longer held open and can be deleted afterwards.
            SqliteConnection.ClearAllPools();
            return File.ReadAllBytes(path);
        }
        finally
        {
            // The profile host is already disposed here; the reset keeps its static state from
            // leaking into the case that first asked for the good save.
            GameStatics.Reset();
            TryDelete(folder);
        }
    }
}
