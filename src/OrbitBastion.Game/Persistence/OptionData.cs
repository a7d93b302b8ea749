/*
 * Maps the options row between an object and the option_data table. Read builds the object from a
 * row; Save and Update, inherited from Model, pass it to LocalStorage, and the two Prepare methods
 * put the SQL text and its values into a command.
 */
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>The one row of device options kept with the progress.</summary>
public sealed class OptionData : Model
{
    public const int DefaultId = 1;

    internal const string Table = "option_data";

    internal const string CreateTable = """
        CREATE TABLE IF NOT EXISTS option_data (
            id INTEGER PRIMARY KEY NOT NULL,
            tutorialRewardReceived INTEGER NOT NULL)
        """;

    public int Id { get; set; } = DefaultId;

    public bool TutorialRewardReceived { get; set; }

    /// <summary>
    /// SQLite has no boolean type, so the flag travels as an integer: any nonzero number reads as
    /// true, while Bind writes 1 or 0.
    /// </summary>
    internal static OptionData Read(RowReader row) => new()
    {
        Id = row.ReadInt("id", DefaultId),
        TutorialRewardReceived = row.ReadLong("tutorialRewardReceived", 0) != 0,
    };

    internal override void PrepareInsert(SqliteCommand command)
    {
        command.CommandText = "INSERT INTO option_data (id, tutorialRewardReceived) VALUES ($id, $tutorialRewardReceived)";
        Bind(command);
    }

    internal override void PrepareUpdate(SqliteCommand command)
    {
        command.CommandText = "UPDATE option_data SET tutorialRewardReceived = $tutorialRewardReceived WHERE id = $id";
        Bind(command);
    }

    /// <summary>
    /// Shared by insert and update, so these parameter names must match the placeholders in both
    /// statements.
    /// </summary>
    private void Bind(SqliteCommand command)
    {
        command.Parameters.AddWithValue("$id", Id);
        command.Parameters.AddWithValue("$tutorialRewardReceived", TutorialRewardReceived ? 1 : 0);
    }
}
