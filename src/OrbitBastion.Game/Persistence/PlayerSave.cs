/*
 * Maps the progress row between an object and the player_save table, treating each kind of
 * progress as opaque text that is neither parsed nor checked here. Read builds the object from a
 * row, while PrepareInsert and PrepareUpdate set the SQL text and share Bind for the values. A new
 * column has to be added to the table, the column and value lists, the update text, Read and Bind
 * together.
 */
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>The one row of saved progress, each kind of progress in its JSON form.</summary>
public sealed class PlayerSave : Model
{
    public const int DefaultId = 1;

    internal const string Table = "player_save";

    /// <summary>
    /// An existing table is left as it is, so a column added here does not reach a database that
    /// already has player_save. The text columns accept NULL because Bind stores a missing form
    /// that way.
    /// </summary>
    internal const string CreateTable = """
        CREATE TABLE IF NOT EXISTS player_save (
            id INTEGER PRIMARY KEY NOT NULL,
            lastSaveDateTime INTEGER NOT NULL,
            accessLevels TEXT,
            bank TEXT,
            cardSlots TEXT,
            cards TEXT,
            globalStatistics TEXT,
            levelStatistics TEXT,
            upgrades TEXT,
            skins TEXT,
            abilities TEXT,
            abilitySlots TEXT)
        """;

    /// <summary>
    /// Names pair with the entries of Values by position, so both lists must keep the same order.
    /// The id is absent because PrepareInsert puts it in front.
    /// </summary>
    private const string Columns = "lastSaveDateTime, accessLevels, bank, cardSlots, cards, globalStatistics, levelStatistics, upgrades, skins, abilities, abilitySlots";
    private const string Values = "$lastSaveDateTime, $accessLevels, $bank, $cardSlots, $cards, $globalStatistics, $levelStatistics, $upgrades, $skins, $abilities, $abilitySlots";

    public int Id { get; set; } = DefaultId;

    /// <summary>UTC time of the last save; the zero date-time when never saved.</summary>
    public DateTime LastSaveDateTime { get; set; }

    public string? AccessLevels { get; set; }

    public string? Bank { get; set; }

    public string? CardSlots { get; set; }

    public string? Cards { get; set; }

    public string? GlobalStatistics { get; set; }

    public string? LevelStatistics { get; set; }

    public string? Upgrades { get; set; }

    public string? Skins { get; set; }

    public string? Abilities { get; set; }

    public string? AbilitySlots { get; set; }

    /// <summary>The row under the reader; cells that cannot be read stay empty and are described in the row's problems.</summary>
    internal static PlayerSave Read(RowReader row) => new()
    {
        Id = row.ReadInt("id", DefaultId),
        // A date that cannot be read still marks a saved profile, never a blank one.
        LastSaveDateTime = new DateTime(row.ReadLong("lastSaveDateTime", DateTime.UnixEpoch.Ticks, 1, DateTime.MaxValue.Ticks), DateTimeKind.Utc),
        AccessLevels = row.ReadText("accessLevels", null),
        Bank = row.ReadText("bank", null),
        CardSlots = row.ReadText("cardSlots", null),
        Cards = row.ReadText("cards", null),
        GlobalStatistics = row.ReadText("globalStatistics", null),
        LevelStatistics = row.ReadText("levelStatistics", null),
        Upgrades = row.ReadText("upgrades", null),
        Skins = row.ReadText("skins", null),
        Abilities = row.ReadText("abilities", null),
        AbilitySlots = row.ReadText("abilitySlots", null),
    };

    internal override void PrepareInsert(SqliteCommand command)
    {
        command.CommandText = $"INSERT INTO player_save (id, {Columns}) VALUES ($id, {Values})";
        Bind(command);
    }

    /// <summary>
    /// Overwrites the whole row, so a property left null erases the text stored before. When no row
    /// has this id the statement changes nothing and raises no error; only the affected row count
    /// shows it.
    /// </summary>
    internal override void PrepareUpdate(SqliteCommand command)
    {
        command.CommandText = """
            UPDATE player_save SET lastSaveDateTime = $lastSaveDateTime, accessLevels = $accessLevels, bank = $bank,
                cardSlots = $cardSlots, cards = $cards, globalStatistics = $globalStatistics,
                levelStatistics = $levelStatistics, upgrades = $upgrades, skins = $skins, abilities = $abilities,
                abilitySlots = $abilitySlots
            WHERE id = $id
            """;
        Bind(command);
    }

    private void Bind(SqliteCommand command)
    {
        SqliteParameterCollection parameters = command.Parameters;
        parameters.AddWithValue("$id", Id);
        // Ticks carry no time zone, and Read labels them UTC without converting, so the property
        // must already hold UTC. The Unix epoch, for example, is stored as 621355968000000000.
        parameters.AddWithValue("$lastSaveDateTime", LastSaveDateTime.Ticks);
        // The provider rejects a parameter whose value is a plain null, so a missing form is bound
        // as DBNull. The cast to object gives the string and DBNull a common type for the ??
        // operator.
        parameters.AddWithValue("$accessLevels", (object?)AccessLevels ?? DBNull.Value);
        parameters.AddWithValue("$bank", (object?)Bank ?? DBNull.Value);
        parameters.AddWithValue("$cardSlots", (object?)CardSlots ?? DBNull.Value);
        parameters.AddWithValue("$cards", (object?)Cards ?? DBNull.Value);
        parameters.AddWithValue("$globalStatistics", (object?)GlobalStatistics ?? DBNull.Value);
        parameters.AddWithValue("$levelStatistics", (object?)LevelStatistics ?? DBNull.Value);
        parameters.AddWithValue("$upgrades", (object?)Upgrades ?? DBNull.Value);
        parameters.AddWithValue("$skins", (object?)Skins ?? DBNull.Value);
        parameters.AddWithValue("$abilities", (object?)Abilities ?? DBNull.Value);
        parameters.AddWithValue("$abilitySlots", (object?)AbilitySlots ?? DBNull.Value);
    }
}
