using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.History;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The game's own SQLite file: the queue of gameplay events waiting for upload, the saved progress of a
/// player nobody signed in, the device options and the run history. Every operation opens and closes its own connection;
/// every value reaches SQL as a bound parameter. Database errors of writes reach the caller; reads of
/// damaged rows give what can be read and report the damage.
/// </summary>
public sealed class LocalStorage
{
    public const string DBFilename = "orbit-bastion.db";

    /// <summary>The folder under the data folder that holds every database of the game.</summary>
    public const string DatabasesFolderName = "databases";

    public const string EmptyEventsListLog = "empty events list";
    public const string GenerateNonceLog = "generate nonce";

    private readonly string _connectionString;
    private readonly Log _log;
    private readonly Func<IInitialProgress?> _initialProgress;
    private readonly List<string> _historyProblems = [];

    /// <summary>
    /// Opens (creating it when missing) the file at <paramref name="dbPath"/> and creates the tables it lacks.
    /// <paramref name="initialProgress"/> gives the progress a new row starts from, or null for a new player.
    /// A file that is damaged is copied aside before anything is written to it; one that is no database at
    /// all is then started afresh. Never throws: when even that fails, each operation fails on its own.
    /// </summary>
    public LocalStorage(string dbPath, Log log, Func<IInitialProgress?>? initialProgress = null)
    {
        Path = dbPath;
        _log = log;
        _initialProgress = initialProgress ?? (() => null);
        _connectionString = ConnectionString(dbPath, SqliteOpenMode.ReadWrite);
        bool existed = File.Exists(dbPath);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dbPath)!);
            Prepare(existed);
        }
        catch (SqliteException exception)
        {
            ReportDamage([$"the save database cannot be opened ({exception.Message})"]);
            StartAfresh();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The save database at {dbPath} cannot be prepared, progress stays in memory: {exception.GetType().Name}: {exception.Message}");
        }
    }

    /// <summary>What could not be read of the saved progress in this run; null while everything read whole.</summary>
    public SaveDamage? Damage { get; private set; }

    /// <summary>Raised once when damage is first found, after the copy was attempted.</summary>
    public event Action<SaveDamage>? DamageFound;

    /// <summary>The file this storage reads and writes.</summary>
    public string Path { get; }

    /// <summary>The path of the file under a data folder.</summary>
    public static string DBPathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, DatabasesFolderName, DBFilename);

    /// <summary>The running game's file.</summary>
    public static string DBPath => DBPathIn(App.Engine.DataFolder);

    /// <summary>True when the running game's file exists: its absence marks the first run.</summary>
    public static bool DBExist => File.Exists(DBPath);

    /// <summary>The running game's storage, created on first use.</summary>
    public static LocalStorage GetInstance() => App.LocalStorage;

    public void SaveModel(Model model)
    {
        using SqliteConnection connection = OpenForWriting();
        Insert(connection, model);
    }

    public void UpdateModel(Model model) => UpdateModels(model);

    /// <summary>Update-or-insert of several rows over one connection, all or none.</summary>
    public void UpdateModels(params Model[] models)
    {
        using SqliteConnection connection = OpenForWriting();
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach (Model model in models)
        {
            using SqliteCommand command = connection.CreateCommand();
            model.PrepareUpdate(command);
            if (command.ExecuteNonQuery() == 0)
            {
                Insert(connection, model);
            }
        }

        transaction.Commit();
    }

    /// <summary>Inserts each model in turn over one connection, all or none.</summary>
    public void SaveManyModel(IEnumerable<Model> models)
    {
        using SqliteConnection connection = OpenForWriting();
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach (Model model in models)
        {
            Insert(connection, model);
        }

        transaction.Commit();
    }

    /// <summary>Drops every table; they come back at the next start of the game.</summary>
    public void DeleteAllTables()
    {
        using SqliteConnection connection = OpenForWriting();
        Execute(connection, "DROP TABLE IF EXISTS events");
        Execute(connection, "DROP TABLE IF EXISTS player_save");
        Execute(connection, "DROP TABLE IF EXISTS option_data");
    }

    /// <summary>Deletes the saved progress and options, and the queued events when <paramref name="withEventTable"/>.</summary>
    public void ClearTables(bool withEventTable)
    {
        using SqliteConnection connection = OpenForWriting();
        if (withEventTable)
        {
            Execute(connection, "DELETE FROM events");
        }

        Execute(connection, "DELETE FROM player_save");
        Execute(connection, "DELETE FROM option_data");
    }

    /// <summary>
    /// The next pack to upload: a pack put together before and never acknowledged, whole and with its
    /// nonce; otherwise up to <paramref name="limit"/> new events under a new nonce; null when nothing waits.
    /// </summary>
    public EventsPack? GetEvents(int limit)
    {
        using SqliteConnection connection = OpenForWriting();
        using SqliteTransaction transaction = connection.BeginTransaction();
        List<Event> pending = ReadEvents(connection, "SELECT * FROM events WHERE tag != $new order by type", limit: null);
        if (pending.Count > 0)
        {
            transaction.Commit();
            return new EventsPack(pending[0].Tag!, pending);
        }

        _log.Info("SELECT * FROM events WHERE tag = 'new' order by type limit " + limit.ToString(CultureInfo.InvariantCulture));
        List<Event> fresh = ReadEvents(connection, "SELECT * FROM events WHERE tag = $new order by type limit $limit", limit);
        if (fresh.Count == 0)
        {
            _log.Info(EmptyEventsListLog);
            return null;
        }

        _log.Info(GenerateNonceLog);
        string nonce = Guid.NewGuid().ToString("D");
        using (SqliteCommand tag = connection.CreateCommand())
        {
            tag.CommandText = "UPDATE events SET tag = $nonce WHERE id IN (SELECT value FROM json_each($ids))";
            tag.Parameters.AddWithValue("$nonce", nonce);
            tag.Parameters.AddWithValue("$ids", JsonSerializer.Serialize(fresh.Select(e => e.Id)));
            tag.ExecuteNonQuery();
        }

        transaction.Commit();
        return new EventsPack(nonce, fresh);
    }

    /// <summary>Deletes the events of the pack the server acknowledged.</summary>
    public void ClearEvents(string nonce)
    {
        using SqliteConnection connection = OpenForWriting();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "DELETE FROM events WHERE tag = $nonce";
        command.Parameters.AddWithValue("$nonce", nonce);
        command.ExecuteNonQuery();
    }

    /// <summary>The options row, or a new unsaved one that starts from the progress found elsewhere.</summary>
    public OptionData GetOptionsData()
    {
        OptionData? stored = ReadRow(OptionData.Table, OptionData.DefaultId, OptionData.Read, row => row.Id, (row, id) => row.Id = id);
        if (stored is not null)
        {
            return stored;
        }

        object? received = GetInitValue("TutorialRewardReceived");
        return new OptionData { TutorialRewardReceived = received is bool flag ? flag : received is not null && InitLong(received, 0) != 0 };
    }

    /// <summary>
    /// The progress row, or a new unsaved starting row (written by the first save). A row that cannot be
    /// read whole gives what could be read; the damage is reported and the file copied aside first.
    /// </summary>
    public PlayerSave GetPlayerSave() =>
        ReadRow(PlayerSave.Table, PlayerSave.DefaultId, PlayerSave.Read, row => row.Id, (row, id) => row.Id = id) ?? MakeStartingPlayerSave();

    /// <summary>Adds a finished battle to the run history; gives its row id.</summary>
    public long SaveRun(RunRecord run)
    {
        using SqliteConnection connection = OpenForWriting();
        return RunHistoryRows.Insert(connection, run);
    }

    /// <summary>The newest <paramref name="count"/> runs, newest first.</summary>
    public List<RunRecord> ReadRecentRuns(int count) => ReadHistory(connection => RunHistoryRows.ReadRecent(connection, count, _historyProblems));

    /// <summary>Every run, oldest first, as the charts draw it.</summary>
    public List<RunPoint> ReadRunPoints() => ReadHistory(connection => RunHistoryRows.ReadPoints(connection, _historyProblems));

    /// <summary>Forgets every run of the history; the saved progress stays as it is.</summary>
    public void ClearRuns()
    {
        using SqliteConnection connection = OpenForWriting();
        Execute(connection, "DELETE FROM run_history");
    }

    // A damaged history row is passed over with a warning: it is no part of the progress.
    private List<T> ReadHistory<T>(Func<SqliteConnection, List<T>> read)
    {
        _historyProblems.Clear();
        try
        {
            using SqliteConnection connection = Open();
            List<T> rows = read(connection);
            if (_historyProblems.Count > 0)
            {
                _log.Warning("The run history could not be read whole: " + string.Join("; ", _historyProblems.Take(5)));
            }

            return rows;
        }
        catch (SqliteException exception) when (exception.Message.Contains("no such table", StringComparison.Ordinal))
        {
            return [];
        }
    }

    /// <summary>
    /// Records damage to the saved progress and copies the file aside before anything can write over it.
    /// Each problem is logged once as a warning.
    /// </summary>
    public void ReportDamage(IReadOnlyCollection<string> problems)
    {
        if (problems.Count == 0)
        {
            return;
        }

        bool first = Damage is null;
        Damage ??= new SaveDamage();
        // A row read again (the save comparison reads it afresh) reports the same damage only once.
        foreach (string problem in problems.Where(p => !Damage.Problems.Contains(p)))
        {
            Damage.Problems.Add(problem);
            _log.Warning($"Saved progress in {Path}: {problem}");
        }

        EnsureBackup();
        if (first)
        {
            DamageFound?.Invoke(Damage);
        }
    }

    /// <summary>True when nothing damaged is waiting for its copy: writing is safe.</summary>
    public bool EnsureBackup()
    {
        if (Damage is null || Damage.IsBackedUp)
        {
            return true;
        }

        if (!File.Exists(Path))
        {
            // Nothing on disk to keep.
            Damage.BackupPath = string.Empty;
            return true;
        }

        // The log beside the file holds the newest writes: copy it too, so the copy opens as the file did.
        string? aside = DamagedFile.CopyAside(Path, _log);
        if (aside is not null && File.Exists(Path + "-wal"))
        {
            aside = DamagedFile.CopyAside(Path + "-wal", _log) is { } log && TryRename(log, aside + "-wal") ? aside : null;
        }

        Damage.BackupPath = aside;
        if (aside is not null)
        {
            _log.Warning($"The damaged save was copied to {aside}");
        }

        return aside is not null;
    }

    private bool TryRename(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (IOException exception)
        {
            _log.Warning($"Could not keep {from} as {to}: {exception.Message}");
            return false;
        }
    }

    /// <summary>
    /// The row with <paramref name="id"/>, or another row of the table when that one is gone (reported as
    /// damage and read as row <paramref name="id"/>); null when the table has no row.
    /// </summary>
    private T? ReadRow<T>(string table, int id, Func<RowReader, T> read, Func<T, int> idOf, Action<T, int> setId)
        where T : class
    {
        var problems = new List<string>();
        T? found = null;
        try
        {
            using SqliteConnection connection = Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = $"SELECT * FROM {table} ORDER BY id = $id DESC, id LIMIT 1";
            command.Parameters.AddWithValue("$id", id);
            using SqliteDataReader reader = command.ExecuteReader();
            var row = new RowReader(reader, table, problems);
            if (row.Read())
            {
                found = read(row);
                int foundId = idOf(found);
                if (foundId != id)
                {
                    problems.Add($"{table}: the row has id {foundId.ToString(CultureInfo.InvariantCulture)} instead of {id.ToString(CultureInfo.InvariantCulture)}");
                }
            }
        }
        catch (SqliteException exception) when (exception.Message.Contains("no such table", StringComparison.Ordinal))
        {
            // Tables dropped with the whole profile come back at the next start; a table lost on its own is
            // found by the check at opening.
        }
        catch (SqliteException exception)
        {
            problems.Add($"{table} cannot be read ({exception.Message})");
        }

        ReportDamage(problems);
        if (found is not null)
        {
            setId(found, id);
        }

        return found;
    }

    private PlayerSave MakeStartingPlayerSave()
    {
        var bank = new Dictionary<string, string>();
        foreach (Currency currency in Enum.GetValues<Currency>())
        {
            bank[currency.ToString()] = InitLong("Player/Bank/" + currency, 0).ToString(CultureInfo.InvariantCulture);
        }

        var accessLevels = new Dictionary<string, int>();
        foreach (UpgradeGroup group in Enum.GetValues<UpgradeGroup>())
        {
            accessLevels[group.ToString()] = InitInt("Player/AccessLevels/" + group, 0);
        }

        var cards = new Dictionary<string, int>();
        foreach (Card card in CardsController.MakeCards(null))
        {
            cards[card.Name] = InitInt("Player/Cards/" + card.Name, 0);
        }

        var upgrades = new Dictionary<string, int>();
        foreach (Upgrade upgrade in UpgradeController.MakeUpgrades(new Dictionary<string, int>()))
        {
            upgrades[upgrade.Name] = InitInt("Player/Upgrades/" + upgrade.Name, 0);
        }

        var globalStatistics = new Dictionary<string, object>
        {
            [nameof(Statistics.MaxWave)] = InitInt("Player/GlobalStatistics/MaxWave", 0),
            [nameof(Statistics.EnemiesDestroyed)] = InitInt("Player/GlobalStatistics/EnemiesDestroyed", 0),
            [nameof(Statistics.PalladiumReceived)] = InitLong("Player/GlobalStatistics/PalladiumReceived", 0),
        };
        var levelStatistics = new Dictionary<string, object>
        {
            [nameof(LevelStatistics.TargetLevelNumber)] = InitInt("Player/LevelStatistics/TargetLevelNumber", LevelStatistics.TargetLevelNumberDefaultValue),
            [nameof(LevelStatistics.TargetLevelCompletedWaves)] = InitInt("Player/LevelStatistics/TargetLevelCompletedWaves", LevelStatistics.TargetLevelCompletedWavesDefaultValue),
        };
        object? skin = GetInitValue("Player/Skins/Current");

        return new PlayerSave
        {
            Bank = JsonSerializer.Serialize(bank),
            AccessLevels = JsonSerializer.Serialize(accessLevels),
            Cards = JsonSerializer.Serialize(cards),
            CardSlots = GetJsonValue("Player/CardSlots"),
            GlobalStatistics = JsonSerializer.Serialize(globalStatistics),
            LevelStatistics = JsonSerializer.Serialize(levelStatistics),
            Upgrades = JsonSerializer.Serialize(upgrades),
            Skins = ProgressForms.WriteSkins(skin is null ? Skins.DefaultSkinName : Convert.ToString(skin, CultureInfo.InvariantCulture)!),
        };
    }

    private object? GetInitValue(string path) => _initialProgress()?.GetInitValue(path);

    private string? GetJsonValue(string path) => _initialProgress()?.GetJsonValue(path);

    private int InitInt(string path, int defaultValue) =>
        (int)Math.Clamp(InitLong(GetInitValue(path), defaultValue), 0, int.MaxValue);

    private long InitLong(string path, long defaultValue) => Math.Max(0, InitLong(GetInitValue(path), defaultValue));

    /// <summary>A value from the cloud tree as a whole number; anything else gives the default, with a warning.</summary>
    private long InitLong(object? value, long defaultValue)
    {
        if (value is null)
        {
            return defaultValue;
        }

        try
        {
            return Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is FormatException or InvalidCastException or OverflowException)
        {
            _log.Warning($"A starting progress value {value} is no whole number, {defaultValue.ToString(CultureInfo.InvariantCulture)} is used");
            return defaultValue;
        }
    }

    private List<Event> ReadEvents(SqliteConnection connection, string sql, int? limit)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$new", Event.NewTag);
        if (limit is int rows)
        {
            command.Parameters.AddWithValue("$limit", rows);
        }

        using SqliteDataReader reader = command.ExecuteReader();
        var events = new List<Event>();
        var row = new RowReader(reader, Event.Table);
        while (row.Read())
        {
            events.Add(Event.Read(row));
        }

        if (row.Problems.Count > 0)
        {
            _log.Warning("Queued events could not be read whole: " + string.Join("; ", row.Problems.Take(5)));
        }

        return events;
    }

    /// <summary>Damaged progress is never written over before its copy exists.</summary>
    private SqliteConnection OpenForWriting()
    {
        if (!EnsureBackup())
        {
            throw new IOException($"The damaged save at {Path} could not be copied aside, so nothing is written to it yet.");
        }

        return Open();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
    }

    /// <summary>The tables and the log mode; damage found in an existing file is reported (and the file copied) before any write.</summary>
    private void Prepare(bool existed)
    {
        using (var first = new SqliteConnection(ConnectionString(Path, SqliteOpenMode.ReadWriteCreate)))
        {
            first.Open();
            if (existed)
            {
                ReportDamage(Inspect(first));
                if (!EnsureBackup())
                {
                    return;
                }
            }

            // Write-ahead logging keeps a save to one short append: a save survives a crash of the game at
            // any point, and the window is never held up by a slow disk.
            Execute(first, "PRAGMA journal_mode=WAL");
            Execute(first, Event.CreateTable);
            Execute(first, Event.CreateTagIndex);
            Execute(first, PlayerSave.CreateTable);
            Execute(first, OptionData.CreateTable);
            Execute(first, RunHistoryRows.CreateTable);
            Execute(first, RunHistoryRows.CreateEndedIndex);
            AddMissingColumns(first);
        }
    }

    /// <summary>What is wrong with an existing file: failed page checks, a missing table, a missing column.</summary>
    private static List<string> Inspect(SqliteConnection connection)
    {
        var problems = new List<string>();
        using (SqliteCommand check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(5)";
            using SqliteDataReader reader = check.ExecuteReader();
            while (reader.Read())
            {
                string line = reader.IsDBNull(0) ? string.Empty : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? string.Empty;
                if (line != "ok")
                {
                    problems.Add("the file check found: " + line);
                }
            }
        }

        Dictionary<string, HashSet<string>> tables = ReadSchema(connection);
        // No table at all is a profile that was deleted, not damage.
        if (tables.Count > 0)
        {
            foreach ((string table, string[] columns) in ExpectedColumns)
            {
                if (!tables.TryGetValue(table, out HashSet<string>? present))
                {
                    if (!OptionalTables.Contains(table))
                    {
                        problems.Add($"the table {table} is missing");
                    }

                    continue;
                }

                problems.AddRange(columns.Where(c => !present.Contains(c)).Select(c => $"{table} has no column \"{c}\""));
            }
        }

        return problems;
    }

    private static readonly (string Table, string[] Columns)[] ExpectedColumns =
    [
        (Event.Table, ["id", "type", "data", "time", "tag"]),
        (PlayerSave.Table, ["id", "lastSaveDateTime", "accessLevels", "bank", "cardSlots", "cards", "globalStatistics", "levelStatistics", "upgrades", "skins", "abilities", "abilitySlots"]),
        (OptionData.Table, ["id", "tutorialRewardReceived"]),
        ("cloud_writes", ["id", "user_id", "path", "body"]),
        ("cloud_cache", ["path", "value"]),
    ];

    /// <summary>The cloud queue's tables share the file and appear at the first cloud write.</summary>
    private static readonly HashSet<string> OptionalTables = ["cloud_writes", "cloud_cache"];

    private static Dictionary<string, HashSet<string>> ReadSchema(SqliteConnection connection)
    {
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.OrdinalIgnoreCase);
        foreach ((string table, _) in ExpectedColumns)
        {
            using SqliteCommand info = connection.CreateCommand();
            info.CommandText = "SELECT name FROM pragma_table_info($table)";
            info.Parameters.AddWithValue("$table", table);
            using SqliteDataReader reader = info.ExecuteReader();
            var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }

            if (columns.Count > 0)
            {
                tables[table] = columns;
            }
        }

        return tables;
    }

    /// <summary>A column lost from a table comes back empty, so saves can write the whole row again.</summary>
    private static void AddMissingColumns(SqliteConnection connection)
    {
        Dictionary<string, HashSet<string>> tables = ReadSchema(connection);
        foreach ((string table, string[] columns) in ExpectedColumns)
        {
            foreach (string column in columns.Where(c => tables.TryGetValue(table, out HashSet<string>? present) && !present.Contains(c)))
            {
                // Names come from the list above, never from the file.
                string type = column switch
                {
                    "lastSaveDateTime" or "tutorialRewardReceived" or "time" => "INTEGER NOT NULL DEFAULT 0",
                    // A queued write or cached node that lost a part reads as none: passed over, read again.
                    "user_id" or "path" or "body" or "value" => "TEXT NOT NULL DEFAULT ''",
                    _ => "TEXT",
                };
                Execute(connection, $"ALTER TABLE {table} ADD COLUMN {column} {type}");
            }
        }
    }

    /// <summary>A file that is no database at all: once its copy exists, a new one takes its place.</summary>
    private void StartAfresh()
    {
        if (!EnsureBackup())
        {
            return;
        }

        try
        {
            SqliteConnection.ClearAllPools();
            foreach (string file in new[] { Path, Path + "-wal", Path + "-shm" })
            {
                File.Delete(file);
            }

            Prepare(existed: false);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The save database at {Path} cannot be started afresh, progress stays in memory: {exception.GetType().Name}: {exception.Message}");
        }
    }

    private static void Insert(SqliteConnection connection, Model model)
    {
        using SqliteCommand command = connection.CreateCommand();
        model.PrepareInsert(command);
        command.ExecuteNonQuery();
        using SqliteCommand rowId = connection.CreateCommand();
        rowId.CommandText = "SELECT last_insert_rowid()";
        model.Inserted((long)rowId.ExecuteScalar()!);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
    }.ToString();
}
