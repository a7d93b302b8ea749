using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Saves;

/// <summary>
/// The statements a save read or update runs, straight on the context's connection and transaction: the
/// game saves often, and building a query each time cost more than running it. Every value is a parameter.
/// </summary>
internal static class SaveNodeSql
{
    private const string Select = "SELECT json FROM save_nodes WHERE root = @root AND key = @key";

    // PostgreSQL: the row stays locked until the transaction ends, so writers of one node queue up in any process.
    private const string SelectHeld = Select + " FOR UPDATE";

    private const string InsertEmpty =
        "INSERT INTO save_nodes (root, key, json, version, updated_at) VALUES (@root, @key, 'null', 0, @now) ON CONFLICT (root, key) DO NOTHING";

    private const string Write =
        "UPDATE save_nodes SET json = @json, version = version + 1, updated_at = @now WHERE root = @root AND key = @key";

    /// <summary>The node's JSON text, or null when it has no row; the connection must be open.</summary>
    public static async Task<string?> ReadAsync(DatabaseFacade database, SaveRoot root, string key, bool holdRow, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, holdRow ? SelectHeld : Select);
        Add(command, "@root", (short)root);
        Add(command, "@key", key);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    /// <summary>Makes the node's row, empty, unless it exists (another process may make it at the same moment).</summary>
    public static async Task InsertEmptyAsync(DatabaseFacade database, SaveRoot root, string key, long now, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, InsertEmpty);
        Add(command, "@root", (short)root);
        Add(command, "@key", key);
        Add(command, "@now", now);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public static async Task WriteAsync(DatabaseFacade database, SaveRoot root, string key, string json, long now, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, Write);
        Add(command, "@json", json);
        Add(command, "@now", now);
        Add(command, "@root", (short)root);
        Add(command, "@key", key);
        if (await command.ExecuteNonQueryAsync(cancellationToken) != 1)
        {
            throw new InvalidOperationException("The save node's row went missing inside its own transaction.");
        }
    }

    private static DbCommand Command(DatabaseFacade database, string sql)
    {
        DbCommand command = database.GetDbConnection().CreateCommand();
        command.Transaction = database.CurrentTransaction?.GetDbTransaction();
        command.CommandText = sql;
        return command;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
