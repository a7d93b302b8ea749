using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The game's own SQLite file: the queue of gameplay events waiting for upload, the saved progress of a
/// player nobody signed in, and the device options. Every operation opens and closes its own connection;
/// every value reaches SQL as a bound parameter. Database errors reach the caller.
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

    /// <summary>
    /// Opens (creating it when missing) the file at <paramref name="dbPath"/> and creates the tables it lacks.
    /// <paramref name="initialProgress"/> gives the progress a new row starts from, or null for a new player.
    /// </summary>
    public LocalStorage(string dbPath, Log log, Func<IInitialProgress?>? initialProgress = null)
    {
        Path = dbPath;
        _log = log;
        _initialProgress = initialProgress ?? (() => null);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dbPath)!);
        _connectionString = ConnectionString(dbPath, SqliteOpenMode.ReadWrite);
        using var first = new SqliteConnection(ConnectionString(dbPath, SqliteOpenMode.ReadWriteCreate));
        first.Open();
        // Write-ahead logging keeps a save to one short append: a save survives a crash of the game at
        // any point, and the window is never held up by a slow disk.
        Execute(first, "PRAGMA journal_mode=WAL");
        Execute(first, Event.CreateTable);
        Execute(first, Event.CreateTagIndex);
        Execute(first, PlayerSave.CreateTable);
        Execute(first, OptionData.CreateTable);
    }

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
        using SqliteConnection connection = Open();
        Insert(connection, model);
    }

    public void UpdateModel(Model model) => UpdateModels(model);

    /// <summary>Update-or-insert of several rows over one connection, all or none.</summary>
    public void UpdateModels(params Model[] models)
    {
        using SqliteConnection connection = Open();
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
        using SqliteConnection connection = Open();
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
        using SqliteConnection connection = Open();
        Execute(connection, "DROP TABLE IF EXISTS events");
        Execute(connection, "DROP TABLE IF EXISTS player_save");
        Execute(connection, "DROP TABLE IF EXISTS option_data");
    }

    /// <summary>Deletes the saved progress and options, and the queued events when <paramref name="withEventTable"/>.</summary>
    public void ClearTables(bool withEventTable)
    {
        using SqliteConnection connection = Open();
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
        using SqliteConnection connection = Open();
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
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "DELETE FROM events WHERE tag = $nonce";
        command.Parameters.AddWithValue("$nonce", nonce);
        command.ExecuteNonQuery();
    }

    /// <summary>The options row, or a new unsaved one that starts from the progress found elsewhere.</summary>
    public OptionData GetOptionsData()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT * FROM option_data WHERE id = $id";
        command.Parameters.AddWithValue("$id", OptionData.DefaultId);
        using SqliteDataReader reader = command.ExecuteReader();
        if (reader.Read())
        {
            return OptionData.Read(reader);
        }

        object? received = GetInitValue("TutorialRewardReceived");
        return new OptionData { TutorialRewardReceived = received is not null && Convert.ToBoolean(received, CultureInfo.InvariantCulture) };
    }

    /// <summary>The progress row, or a new unsaved starting row (written by the first save).</summary>
    public PlayerSave GetPlayerSave()
    {
        using (SqliteConnection connection = Open())
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT * FROM player_save WHERE id = $id";
            command.Parameters.AddWithValue("$id", PlayerSave.DefaultId);
            using SqliteDataReader reader = command.ExecuteReader();
            if (reader.Read())
            {
                return PlayerSave.Read(reader);
            }
        }

        return MakeStartingPlayerSave();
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
        GetInitValue(path) is { } value ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : defaultValue;

    private long InitLong(string path, long defaultValue) =>
        GetInitValue(path) is { } value ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : defaultValue;

    private static List<Event> ReadEvents(SqliteConnection connection, string sql, int? limit)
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
        if (!reader.HasRows)
        {
            return events;
        }

        int id = reader.GetOrdinal("id");
        int type = reader.GetOrdinal("type");
        int data = reader.GetOrdinal("data");
        int time = reader.GetOrdinal("time");
        int tag = reader.GetOrdinal("tag");
        while (reader.Read())
        {
            events.Add(Event.Read(reader, id, type, data, time, tag));
        }

        return events;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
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
