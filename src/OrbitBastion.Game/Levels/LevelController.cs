using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Levels;

/// <summary>
/// Owns the level database: the copy shipped with the game and the newer one fetched from the file
/// server, and answers every query about levels, enemies, abilities and names. Each query opens its own
/// read-only connection, preferring the fetched copy.
/// </summary>
public sealed class LevelController : Component
{
    public const int CurrentLevelDbVersion = 2;
    public const string LocalDbStoragePath = "lconfig/local";
    public const string RemoteDbStoragePath = "lconfig/remote";
    public const string DBLocalFilename = "lconfig_l{0}.db";
    public const string DBRemoteFilename = "lconfig_r{0}.db";
    public const string LevelsLastModifiedTimePrefsKey = "LevelsLastModifiedTime";
    public const int LoadRemoteIntervalMinutes = 10;
    public const int MaxConnectedTimeDbSeconds = 30;
    public const string ObjectName = "LevelController";

    /// <summary>The resource the shipped copy is written from.</summary>
    public const string LocalDbResourcePath = "DB/lconfig";

    /// <summary>The folder under the data folder that holds every database of the game.</summary>
    public const string DatabasesFolderName = "databases";

    private const string LevelDbUrlFormat = "{0}/{1}/sdc.zip";
    private static readonly CompositeFormat LevelDbUrlComposite = CompositeFormat.Parse(LevelDbUrlFormat);
    private static readonly CompositeFormat DBLocalComposite = CompositeFormat.Parse(DBLocalFilename);
    private static readonly CompositeFormat DBRemoteComposite = CompositeFormat.Parse(DBRemoteFilename);
    private const string DownloadSuffix = ".download";

    private static readonly HttpClient DefaultHttpClient = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>The most a downloaded database may take unpacked.</summary>
    public const long MaxDownloadedDbBytes = 64L * 1024 * 1024;

    /// <summary>Logged with the reason whenever the downloaded copy cannot answer and the shipped one does.</summary>
    public const string RemoteDbErrorLog = "SQLiteConnection with Remote Db Error: ";

    private const int MaxWarnedProblems = 5;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string? _remoteDbFailureWarned;
    private bool _connectionToDbIsOpen;
    private double _lastLoadRemoteDbTime = double.NegativeInfinity;
    private HttpClient _httpClient = DefaultHttpClient;
    private string _levelDbHost = string.Empty;

    /// <summary>"https://" and the configured host, or the host as given when it names its own scheme.</summary>
    public string LevelDbHost => _levelDbHost;

    public string LevelDBUrl => string.Format(CultureInfo.InvariantCulture, LevelDbUrlComposite, _levelDbHost, CurrentLevelDbVersion);

    public string DBFolderRoot => Path.Combine(Engine.DataFolder, DatabasesFolderName);

    public string DBLocalFolder => Path.Combine(DBFolderRoot, LocalDbStoragePath);

    public string DBRemoteFolder => Path.Combine(DBFolderRoot, RemoteDbStoragePath);

    public string DBLocalPath => Path.Combine(DBLocalFolder, string.Format(CultureInfo.InvariantCulture, DBLocalComposite, CurrentLevelDbVersion));

    public string DBRemotePath => Path.Combine(DBRemoteFolder, string.Format(CultureInfo.InvariantCulture, DBRemoteComposite, CurrentLevelDbVersion));

    /// <summary>True while a download is in flight.</summary>
    public bool IsDownloading { get; private set; }

    /// <summary>
    /// Creates the persistent controller, writes the shipped copy when this format version has none yet,
    /// and starts the first download. <paramref name="configuredHost"/> is the "levels_db_host" setting.
    /// </summary>
    public static LevelController Create(GameEngine engine, string configuredHost, HttpClient? httpClient = null)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        LevelController controller = created.AddComponent<LevelController>();
        controller._levelDbHost = MakeLevelDbHost(configuredHost);
        controller._httpClient = httpClient ?? DefaultHttpClient;
        controller.EnsureLocalDb();
        engine.Application.FocusChanged += controller.OnFocusChanged;
        controller.TryLoadRemoteDb();
        return controller;
    }

    /// <summary>The file server's base address for <paramref name="configuredHost"/>.</summary>
    public static string MakeLevelDbHost(string configuredHost) =>
        configuredHost.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || configuredHost.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            ? configuredHost.TrimEnd('/')
            : "https://" + configuredHost.TrimEnd('/');

    /// <summary>Starts a download unless one was attempted in the last ten minutes.</summary>
    public void TryLoadRemoteDb()
    {
        Directory.CreateDirectory(DBRemoteFolder);
        if (_lastLoadRemoteDbTime + (LoadRemoteIntervalMinutes * 60) < Now)
        {
            StartRoutine(LoadRemoteDb());
        }
    }

    /// <summary>The level numbered <paramref name="levelNumber"/> with its bosses; a number with no level throws.</summary>
    public LevelConfig LoadLevel(int levelNumber) =>
        Query("level " + levelNumber.ToString(CultureInfo.InvariantCulture), (connection, problems) => ReadLevel(connection, levelNumber, problems), () => null)
            ?? throw new InvalidOperationException($"The level database has no level {levelNumber}.");

    /// <summary>Every enemy record, keyed by its type.</summary>
    public Dictionary<EnemyType, EnemyConfig> LoadEnemies() => Query("enemies", ReadEnemies, () => []);

    /// <summary>Every ability record, keyed by the ability's name.</summary>
    public Dictionary<string, AbilityConfig> LoadAbilityConfigs() => Query("abilities", ReadAbilities, () => new Dictionary<string, AbilityConfig>());

    /// <summary>The level mode's options, or null (with a warning) when the database has none.</summary>
    public OptionData? LoadOptions()
    {
        OptionData? options = Query("options", ReadOptions, () => null);
        if (options is null)
        {
            Engine.Log.Warning("Level Options not exist!");
        }

        return options;
    }

    /// <summary>The level's name in <paramref name="localeCode"/>, or null (with a warning) when it has none.</summary>
    public Name? LoadName(int levelId, string localeCode)
    {
        Name? name = Query("names", (connection, problems) => ReadName(connection, levelId, localeCode, problems), () => null);
        if (name is null)
        {
            Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Names non exist for level {0}", levelId));
        }

        return name;
    }

    /// <summary>The level's name in the current language, or null.</summary>
    public string? LoadNameStringForCurrentLocale(int levelId) => LoadName(levelId, Locale.GetLocale())?.Text;

    public int GetLevelsCount() => Query("levels count", CountPlayableLevels, () => 0);

    /// <summary>The content version of the database in use.</summary>
    public string GetDBVersion() => Query("version", (connection, _) => ReadVersion(connection), () => string.Empty);

    /// <summary>The endless level of the unlimited mode, from the balance document.</summary>
    public static LevelConfig LoadUnlimitedLevel()
    {
        EnemyCount count = RemoteConfig.GetEnemyCount();
        EnemyFactor damage = RemoteConfig.GetEnemyDamageFactor();
        EnemyFactor health = RemoteConfig.GetEnemyHealthFactor();
        return new LevelConfig
        {
            Waves = -1,
            EnemiesCountMin = count.Min,
            EnemiesCountMax = count.Max,
            EnemiesIncNum = 1,
            EnemiesIncPeriod = count.IncreasePeriod,
            DamageBase = damage.AddNumber,
            DamageBaseApNum = damage.BaseApNumber,
            DamageBaseApDiff = damage.BaseApDifference,
            DamageLeapApNum = damage.LeapApNumber,
            DamageLeapApDiff = damage.LeapApDifference,
            DamageEachWave = damage.LeapEachWave,
            HealthBase = health.AddNumber,
            HealthBaseApNum = health.BaseApNumber,
            HealthBaseApDiff = health.BaseApDifference,
            HealthLeapApNum = health.LeapApNumber,
            HealthLeapApDiff = health.LeapApDifference,
            HealthEachWave = health.LeapEachWave,
        };
    }

    protected override void OnDestroy() => Engine.Application.FocusChanged -= OnFocusChanged;

    private double Now => Engine.Time.Real.Time;

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            TryLoadRemoteDb();
        }
    }

    /// <summary>
    /// Keeps the shipped copy equal to the one in the game's files: a copy that is missing, cut short or
    /// changed is written again, through a temporary file and a rename, and checked. Copies of older format
    /// versions are cleared.
    /// </summary>
    private bool EnsureLocalDb()
    {
        byte[]? shipped = Engine.Resources.LoadBytes(LocalDbResourcePath);
        if (shipped is null)
        {
            Engine.Log.Error($"The game ships no level database at \"{LocalDbResourcePath}\".");
            return false;
        }

        try
        {
            Directory.CreateDirectory(DBLocalFolder);
            if (File.Exists(DBLocalPath) && File.ReadAllBytes(DBLocalPath).AsSpan().SequenceEqual(shipped))
            {
                return true;
            }

            foreach (string file in Directory.GetFiles(DBLocalFolder).Where(f => f != DBLocalPath))
            {
                File.Delete(file);
            }

            AtomicFile.Write(DBLocalPath, shipped);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The shipped level database could not be written to {DBLocalPath}: {exception.GetType().Name}: {exception.Message}");
            return false;
        }

        List<string> problems = CheckDb(DBLocalPath);
        foreach (string problem in problems.Take(MaxWarnedProblems))
        {
            Engine.Log.Error("The shipped level database fails its check: " + problem);
        }

        return problems.Count == 0;
    }

    /// <summary>
    /// Runs a query on the downloaded copy; when that copy is missing or fails (an error, or values it
    /// cannot stand behind) the shipped copy answers, and a shipped copy that fails is written again once. When nothing
    /// answers, <paramref name="fallback"/> does, with a warning.
    /// </summary>
    private T Query<T>(string what, Func<SqliteConnection, List<string>, T> run, Func<T> fallback)
    {
        _connectionToDbIsOpen = true;
        try
        {
            if (TryQuery(DBRemotePath, run, strict: true, out T remote, out string? failure))
            {
                _remoteDbFailureWarned = null;
                return remote;
            }

            // Without a download (the normal offline case) every query falls back: say so once, not per query.
            if (failure != _remoteDbFailureWarned)
            {
                _remoteDbFailureWarned = failure;
                Engine.Log.Warning(RemoteDbErrorLog + failure);
            if (File.Exists(DBRemotePath) && Engine.Preferences.HasKey(LevelsLastModifiedTimePrefsKey))
            {
                // A copy that fails must be fetched whole again, not answered "not modified".
                Engine.Preferences.DeleteKey(LevelsLastModifiedTimePrefsKey);
                Engine.Preferences.Save();
            }
            }

            if (TryQuery(DBLocalPath, run, strict: false, out T local, out failure)
                || (EnsureLocalDb() && TryQuery(DBLocalPath, run, strict: false, out local, out failure)))
            {
                return local;
            }

            WarnOnce($"Levels query \"{what}\" fails on the shipped copy too ({failure}); a default is used");
            return fallback();
        }
        finally
        {
            _connectionToDbIsOpen = false;
        }
    }

    private bool TryQuery<T>(string path, Func<SqliteConnection, List<string>, T> run, bool strict, out T result, out string? failure)
    {
        result = default!;
        var problems = new List<string>();
        try
        {
            using SqliteConnection connection = OpenReadOnly(path);
            result = run(connection, problems);
        }
        catch (Exception exception) when (IsDataFailure(exception))
        {
            failure = exception.GetType().Name + ": " + exception.Message;
            return false;
        }

        failure = problems.Count == 0 ? null : string.Join("; ", problems.Take(3));
        if (strict && problems.Count > 0)
        {
            return false;
        }

        foreach (string problem in problems.Take(MaxWarnedProblems))
        {
            WarnOnce($"Level database {path}: {problem}");
        }

        return true;
    }

    private void WarnOnce(string message)
    {
        if (_warned.Add(message))
        {
            Engine.Log.Warning(message);
        }
    }

    private static bool IsDataFailure(Exception exception) =>
        exception is SqliteException or InvalidOperationException or InvalidCastException or FormatException
            or OverflowException or IndexOutOfRangeException or ArgumentException or IOException;

    /// <summary>
    /// Opens a file read-only and reads its header at once, so that a damaged file fails here and the
    /// caller can fall back instead of failing in the middle of a query.
    /// </summary>
    private static SqliteConnection OpenReadOnly(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            // A replaced file must be seen by the next query, so no connection outlives its query.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using SqliteCommand probe = connection.CreateCommand();
            probe.CommandText = "PRAGMA schema_version";
            probe.ExecuteScalar();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, string? parameter = null, object? value = null)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        if (parameter is not null)
        {
            command.Parameters.AddWithValue(parameter, value);
        }

        return command;
    }

    private static T ReadAll<T>(SqliteConnection connection, string sql, string table, List<string> problems, Func<RowReader, T> read)
    {
        using SqliteCommand command = Command(connection, sql);
        using SqliteDataReader reader = command.ExecuteReader();
        return read(new RowReader(reader, table, problems));
    }

    private static LevelConfig? ReadLevel(SqliteConnection connection, int levelNumber, List<string> problems)
    {
        LevelConfig level;
        using (SqliteCommand levelCommand = Command(connection, "SELECT * FROM levels WHERE number = $number", "$number", levelNumber))
        using (SqliteDataReader reader = levelCommand.ExecuteReader())
        {
            List<LevelConfig> levels = LevelRecordReader.ReadLevels(new RowReader(reader, "levels", problems));
            if (levels.Count == 0)
            {
                // Lets a downloaded copy with a gap in its numbers give way to the shipped one.
                problems.Add($"levels: no level {levelNumber.ToString(CultureInfo.InvariantCulture)}");
                return null;
            }

            level = levels[0];
        }

        try
        {
            using SqliteCommand bossCommand = Command(
                connection,
                "SELECT *, (SELECT type FROM bosses WHERE bosses.id = boss_level.boss_id) AS Type FROM boss_level WHERE level_id = $levelId",
                "$levelId",
                level.Id);
            using SqliteDataReader bossReader = bossCommand.ExecuteReader();
            level.BossLevels = LevelRecordReader.ReadBossLevels(new RowReader(bossReader, "boss_level", problems));
        }
        catch (SqliteException exception)
        {
            // A level whose boss rows cannot be read is played without bosses.
            problems.Add("the bosses cannot be read: " + exception.Message);
            level.BossLevels = null;
        }

        return level;
    }

    /// <summary>Every type must have its row: the battle draws any of them.</summary>
    private static Dictionary<EnemyType, EnemyConfig> ReadEnemies(SqliteConnection connection, List<string> problems)
    {
        Dictionary<EnemyType, EnemyConfig> enemies = ReadAll(connection, "SELECT * FROM enemies", "enemies", problems, LevelRecordReader.ReadEnemies);
        problems.AddRange(Enum.GetValues<EnemyType>().Where(type => !enemies.ContainsKey(type)).Select(type => $"enemies: no row for {type}"));
        return enemies;
    }

    /// <summary>Every ability must have its row: the profile builds all seven.</summary>
    private static Dictionary<string, AbilityConfig> ReadAbilities(SqliteConnection connection, List<string> problems)
    {
        Dictionary<string, AbilityConfig> abilities = ReadAll(connection, "SELECT * FROM abilities", "abilities", problems, LevelRecordReader.ReadAbilities);
        problems.AddRange(Enum.GetValues<Abilities.AbilityType>().Where(type => !abilities.ContainsKey(type.ToString())).Select(type => $"abilities: no row for {type}"));
        return abilities;
    }

    private static OptionData? ReadOptions(SqliteConnection connection, List<string> problems) =>
        ReadAll(connection, "SELECT * FROM options LIMIT 1", "options", problems, LevelRecordReader.ReadOptions);

    private static Name? ReadName(SqliteConnection connection, int levelId, string localeCode, List<string> problems)
    {
        using SqliteCommand command = Command(connection, "SELECT * FROM names WHERE level_id = $levelId AND lang = $lang LIMIT 1", "$levelId", levelId);
        command.Parameters.AddWithValue("$lang", localeCode);
        using SqliteDataReader reader = command.ExecuteReader();
        return LevelRecordReader.ReadName(new RowReader(reader, "names", problems));
    }

    /// <summary>A copy without levels cannot answer for them: the shipped copy does.</summary>
    private static int CountPlayableLevels(SqliteConnection connection, List<string> problems)
    {
        int count = CountLevels(connection);
        if (count < 1)
        {
            problems.Add("levels: the table is empty");
        }

        return count;
    }

    /// <summary>The number of levels in the file at <paramref name="path"/>; check it with <see cref="CheckDb"/> first.</summary>
    public static int CountLevels(string path)
    {
        using SqliteConnection connection = OpenReadOnly(path);
        return CountLevels(connection);
    }

    private static int CountLevels(SqliteConnection connection)
    {
        using SqliteCommand command = Command(connection, "select count(*) from levels");
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string ReadVersion(SqliteConnection connection)
    {
        using SqliteCommand command = Command(connection, "select value from properties where name = 'version'");
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>
    /// Everything the game will ever read from <paramref name="path"/>, through the same readers: every
    /// level with its bosses, every enemy, ability, option and name row, the version. Empty when usable.
    /// </summary>
    public static List<string> CheckDb(string path)
    {
        var problems = new List<string>();
        try
        {
            using SqliteConnection connection = OpenReadOnly(path);
            using (SqliteCommand integrity = Command(connection, "PRAGMA quick_check(3)"))
            using (SqliteDataReader reader = integrity.ExecuteReader())
            {
                while (reader.Read())
                {
                    string line = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? string.Empty;
                    if (line != "ok")
                    {
                        problems.Add("file check: " + line);
                    }
                }
            }

            Dictionary<EnemyType, EnemyConfig> enemies = ReadEnemies(connection, problems);
            HashSet<int> enemyIds = enemies.Values.Select(e => e.Id).ToHashSet();
            int count = CountPlayableLevels(connection, problems);

            for (int number = 1; number <= count && problems.Count == 0; number++)
            {
                LevelConfig? level = ReadLevel(connection, number, problems);
                if (level?.Enemies is { } mix)
                {
                    problems.AddRange(mix.Split(',').Select(entry => entry.Split('|')[0])
                        .Where(id => !enemyIds.Contains(int.Parse(id, CultureInfo.InvariantCulture)))
                        .Select(id => $"levels: level {number} mixes in the unknown enemy {id}"));
                }
            }

            ReadAbilities(connection, problems);
            if (ReadOptions(connection, problems) is null)
            {
                problems.Add("options: no row");
            }

            ReadAll(connection, "SELECT * FROM names", "names", problems, row =>
            {
                while (LevelRecordReader.ReadName(row) is not null)
                {
                }

                return 0;
            });
            if (ReadVersion(connection).Length == 0)
            {
                problems.Add("properties: no version");
            }
        }
        catch (Exception exception) when (IsDataFailure(exception))
        {
            problems.Add(exception.GetType().Name + ": " + exception.Message);
        }

        return problems;
    }

    private IEnumerator LoadRemoteDb()
    {
        _lastLoadRemoteDbTime = Now;
        IsDownloading = true;
        try
        {
            IEnumerator body = DownloadAndInstall();
            while (body.MoveNext())
            {
                yield return body.Current;
            }
        }
        finally
        {
            IsDownloading = false;
        }
    }

    private IEnumerator DownloadAndInstall()
    {
        if (!Uri.TryCreate(LevelDBUrl, UriKind.Absolute, out Uri? url) || url.Scheme is not ("http" or "https") || url.Host.Length == 0)
        {
            Engine.Log.Warning($"Levels Db request error: \"{LevelDBUrl}\" is no web address; the levels host setting is wrong");
            yield break;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (File.Exists(DBRemotePath) && Engine.Preferences.HasKey(LevelsLastModifiedTimePrefsKey))
        {
            request.Headers.TryAddWithoutValidation("If-Modified-Since", Engine.Preferences.GetString(LevelsLastModifiedTimePrefsKey));
        }

        Task<HttpResponseMessage> sending = _httpClient.SendAsync(request);
        yield return new WaitUntil(() => sending.IsCompleted);
        if (!sending.IsCompletedSuccessfully)
        {
            Engine.Log.Warning("Levels Db request error: 0");
            if (sending.Exception?.GetBaseException() is { } failure)
            {
                Engine.Log.Warning(failure.Message, failure);
            }
            else
            {
                Engine.Log.Warning("The request was cancelled.");
            }

            yield break;
        }

        using HttpResponseMessage response = sending.Result;
        int code = (int)response.StatusCode;
        if (code == 304)
        {
            Engine.Log.Info("no update required for remote db file");
            yield break;
        }

        if (!response.IsSuccessStatusCode)
        {
            Engine.Log.Warning("Levels Db request error: " + code.ToString(CultureInfo.InvariantCulture));
            Engine.Log.Warning(response.ReasonPhrase ?? string.Empty);
            yield break;
        }

        if (code != 200)
        {
            yield break;
        }

        Task<byte[]> reading = response.Content.ReadAsByteArrayAsync();
        yield return new WaitUntil(() => reading.IsCompleted);
        if (!reading.IsCompletedSuccessfully)
        {
            if (reading.Exception?.GetBaseException() is { } failure)
            {
                Engine.Log.Warning("Levels Db request error: " + failure.Message, failure);
            }
            else
            {
                Engine.Log.Warning("Levels Db request error: cancelled");
            }

            yield break;
        }

        string? lastModified = response.Content.Headers.TryGetValues("Last-Modified", out IEnumerable<string>? values)
            ? string.Join(", ", values)
            : null;

        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(reading.Result, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException exception)
        {
            Engine.Log.Warning("Levels Db Error: " + exception.Message, exception);
            yield break;
        }

        using (archive)
        {
            if (archive.Entries.Count == 0)
            {
                Engine.Log.Warning("Levels Db Error: the archive is empty!");
                yield break;
            }

            if (archive.Entries.Count > 1)
            {
                Engine.Log.Warning("Error: level remote DB contains more 1 file!");
            }

            double waitStart = Now;
            while (_connectionToDbIsOpen)
            {
                if (Now - waitStart > MaxConnectedTimeDbSeconds)
                {
                    Engine.Log.Warning("Levels Db Error: Connection to DB exceeded allowed time!");
                    yield break;
                }

                yield return null;
            }

            Install(archive.Entries[0], lastModified);
        }
    }

    /// <summary>
    /// Unpacks next to the file in use and moves in, by one rename, only a copy that passes the whole check,
    /// so a bad download never replaces a good one and never stays where the queries would read it.
    /// </summary>
    private void Install(ZipArchiveEntry entry, string? lastModified)
    {
        string downloaded = DBRemotePath + DownloadSuffix;
        List<string> problems;
        try
        {
            if (entry.Length > MaxDownloadedDbBytes)
            {
                Engine.Log.Warning($"Check levels remote db fail: the unpacked file would take {entry.Length} bytes");
                return;
            }

            using (Stream source = entry.Open())
            using (var target = new FileStream(downloaded, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                CopyAtMost(source, target, MaxDownloadedDbBytes);
                target.Flush(flushToDisk: true);
            }

            problems = CheckDb(downloaded);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problems = [exception.Message];
        }

        if (problems.Count > 0)
        {
            Engine.Log.Warning("Check levels remote db fail: " + string.Join("; ", problems.Take(MaxWarnedProblems)));
            TryDelete(downloaded);
            return;
        }

        try
        {
            File.Move(downloaded, DBRemotePath, overwrite: true);
            _remoteDbFailureWarned = null;
            foreach (string file in Directory.GetFiles(DBRemoteFolder).Where(f => f != DBRemotePath))
            {
                TryDelete(file);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Levels Db Error: the checked download could not be moved in: {exception.Message}");
            TryDelete(downloaded);
            return;
        }

        Engine.Log.Info("Remote levels DB Saved");
        if (lastModified is null)
        {
            Engine.Preferences.DeleteKey(LevelsLastModifiedTimePrefsKey);
        }
        else
        {
            Engine.Preferences.SetString(LevelsLastModifiedTimePrefsKey, lastModified);
        }

        Engine.Preferences.Save();
    }

    /// <summary>An archive whose entry claims a small size but unpacks larger stops at the bound.</summary>
    private static void CopyAtMost(Stream source, Stream target, long limit)
    {
        byte[] buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > limit)
            {
                throw new InvalidDataException($"the unpacked file is larger than {limit} bytes");
            }

            target.Write(buffer, 0, read);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Overwritten by the next download.
        }
    }
}
