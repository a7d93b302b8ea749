using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;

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
    public LevelConfig LoadLevel(int levelNumber) => Query(connection =>
    {
        using SqliteCommand levelCommand = Command(connection, "SELECT * FROM levels WHERE number = $number", "$number", levelNumber);
        LevelConfig level;
        using (SqliteDataReader reader = levelCommand.ExecuteReader())
        {
            List<LevelConfig> levels = LevelRecordReader.ReadLevels(reader);
            level = levels.Count > 0 ? levels[0] : throw new InvalidOperationException($"The level database has no level {levelNumber}.");
        }

        try
        {
            using SqliteCommand bossCommand = Command(
                connection,
                "SELECT *, (SELECT type FROM bosses WHERE bosses.id = boss_level.boss_id) AS Type FROM boss_level WHERE level_id = $levelId",
                "$levelId",
                level.Id);
            using SqliteDataReader bossReader = bossCommand.ExecuteReader();
            level.BossLevels = LevelRecordReader.ReadBossLevels(bossReader);
        }
        catch (Exception exception) when (exception is SqliteException or InvalidOperationException or InvalidCastException or IndexOutOfRangeException)
        {
            // A level whose boss rows cannot be read is played without bosses.
            Engine.Log.Warning(exception.Message, exception);
            level.BossLevels = null;
        }

        return level;
    });

    /// <summary>Every enemy record, keyed by its type.</summary>
    public Dictionary<EnemyType, EnemyConfig> LoadEnemies() =>
        Query(connection => ReadAll(connection, "SELECT * FROM enemies", LevelRecordReader.ReadEnemies));

    /// <summary>Every ability record, keyed by the ability's name.</summary>
    public Dictionary<string, AbilityConfig> LoadAbilityConfigs() =>
        Query(connection => ReadAll(connection, "SELECT * FROM abilities", LevelRecordReader.ReadAbilities));

    /// <summary>The level mode's options, or null (with a warning) when the database has none.</summary>
    public OptionData? LoadOptions()
    {
        OptionData? options = Query(connection => ReadAll(connection, "SELECT * FROM options LIMIT 1", LevelRecordReader.ReadOptions));
        if (options is null)
        {
            Engine.Log.Warning("Level Options not exist!");
        }

        return options;
    }

    /// <summary>The level's name in <paramref name="localeCode"/>, or null (with a warning) when it has none.</summary>
    public Name? LoadName(int levelId, string localeCode)
    {
        Name? name = Query(connection =>
        {
            using SqliteCommand command = Command(connection, "SELECT * FROM names WHERE level_id = $levelId AND lang = $lang LIMIT 1", "$levelId", levelId);
            command.Parameters.AddWithValue("$lang", localeCode);
            using SqliteDataReader reader = command.ExecuteReader();
            return LevelRecordReader.ReadName(reader);
        });
        if (name is null)
        {
            Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Names non exist for level {0}", levelId));
        }

        return name;
    }

    /// <summary>The level's name in the current language, or null.</summary>
    public string? LoadNameStringForCurrentLocale(int levelId) => LoadName(levelId, Locale.GetLocale())?.Text;

    public int GetLevelsCount() => Query(connection =>
    {
        using SqliteCommand command = Command(connection, "select count(*) from levels");
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    /// <summary>The content version of the database in use.</summary>
    public string GetDBVersion() => Query(connection =>
    {
        using SqliteCommand command = Command(connection, "select value from properties where name = 'version'");
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    });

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

    /// <summary>Writes the shipped copy once per format version, clearing copies of older versions.</summary>
    private void EnsureLocalDb()
    {
        if (File.Exists(DBLocalPath))
        {
            return;
        }

        Directory.CreateDirectory(DBLocalFolder);
        foreach (string file in Directory.GetFiles(DBLocalFolder))
        {
            File.Delete(file);
        }

        byte[] shipped = Engine.Resources.LoadBytes(LocalDbResourcePath)
            ?? throw new FileNotFoundException($"The game ships no level database at \"{LocalDbResourcePath}\".");
        File.WriteAllBytes(DBLocalPath, shipped);
    }

    private T Query<T>(Func<SqliteConnection, T> run)
    {
        try
        {
            using SqliteConnection connection = Connect();
            return run(connection);
        }
        finally
        {
            _connectionToDbIsOpen = false;
        }
    }

    private SqliteConnection Connect()
    {
        _connectionToDbIsOpen = true;
        try
        {
            return OpenReadOnly(DBRemotePath);
        }
        catch (SqliteException exception)
        {
            Engine.Log.Warning("SQLiteConnection with Remote Db Error: " + exception.Message, exception);
            return OpenReadOnly(DBLocalPath);
        }
    }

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

    private static T ReadAll<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read)
    {
        using SqliteCommand command = Command(connection, sql);
        using SqliteDataReader reader = command.ExecuteReader();
        return read(reader);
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
        using var request = new HttpRequestMessage(HttpMethod.Get, LevelDBUrl);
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
    /// Unpacks next to the file in use and swaps only a copy that passes the check, so a bad download
    /// never replaces a good one and never stays where the queries would read it.
    /// </summary>
    private void Install(ZipArchiveEntry entry, string? lastModified)
    {
        string downloaded = DBRemotePath + DownloadSuffix;
        try
        {
            entry.ExtractToFile(downloaded, overwrite: true);
            CheckDb(downloaded);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or InvalidDataException or InvalidOperationException)
        {
            Engine.Log.Warning("Check levels remote db fail: " + exception.Message, exception);
            TryDelete(downloaded);
            return;
        }

        foreach (string file in Directory.GetFiles(DBRemoteFolder))
        {
            if (file != downloaded)
            {
                File.Delete(file);
            }
        }

        File.Move(downloaded, DBRemotePath, overwrite: true);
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

    /// <summary>A usable file opens and has at least one enemy record.</summary>
    private static void CheckDb(string path)
    {
        using SqliteConnection connection = OpenReadOnly(path);
        using SqliteCommand command = Command(connection, "SELECT * FROM enemies LIMIT 1");
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            throw new InvalidOperationException("the database holds no enemies");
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
