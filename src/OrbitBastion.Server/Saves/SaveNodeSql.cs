using System.Data;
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

    private const string InsertEmpty =
        "INSERT INTO save_nodes (root, key, json, version, updated_at) VALUES (@root, @key, 'null', 0, @now) ON CONFLICT (root, key) DO NOTHING";

    private const string Write =
        "UPDATE save_nodes SET json = @json, version = version + 1, updated_at = @now WHERE root = @root AND key = @key";

    // PostgreSQL, where the database is a round trip away: the transaction opens with the read that locks the
    // row (writers of one node queue up there, from any process) and ends with the write, two trips in all.
    private const string BeginHeld = "BEGIN; " + Select + " FOR UPDATE";

    private const string MakeHeld = InsertEmpty + "; " + Select + " FOR UPDATE";

    private const string WriteCommit = Write + "; COMMIT";

    /// <summary>The node's JSON text, or null when it has no row; the connection must be open.</summary>
    public static async Task<string?> ReadAsync(DatabaseFacade database, SaveRoot root, string key, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, Select);
        Add(command, "@root", (short)root);
        Add(command, "@key", key);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    /// <summary>PostgreSQL: opens a transaction holding the node's row, made empty if missing; answers its JSON.</summary>
    public static async Task<string> BeginHoldingAsync(DatabaseFacade database, SaveRoot root, string key, long now, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, BeginHeld);
        Add(command, "@root", (short)root);
        Add(command, "@key", key);
        if (await command.ExecuteScalarAsync(cancellationToken) is string held)
        {
            return held;
        }

        // A player's first save (another process may make the row at the same moment).
        command.CommandText = MakeHeld;
        Add(command, "@now", now);
        return await command.ExecuteScalarAsync(cancellationToken) as string
            ?? throw new InvalidOperationException("The save node's row was not made.");
    }

    /// <summary>PostgreSQL: writes the node held by <see cref="BeginHoldingAsync"/> and commits.</summary>
    public static Task WriteAndCommitAsync(DatabaseFacade database, SaveRoot root, string key, string json, long now, CancellationToken cancellationToken) =>
        WriteNodeAsync(database, WriteCommit, root, key, json, now, cancellationToken);

    /// <summary>PostgreSQL: ends a transaction that <see cref="WriteAndCommitAsync"/> did not commit.</summary>
    public static async Task RollbackAsync(DatabaseFacade database)
    {
        // A broken connection is thrown away with its transaction; only an open one can still be holding the row.
        if (database.GetDbConnection().State != ConnectionState.Open)
        {
            return;
        }

        await using DbCommand command = Command(database, "ROLLBACK");
        await command.ExecuteNonQueryAsync(CancellationToken.None);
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

    public static Task WriteAsync(DatabaseFacade database, SaveRoot root, string key, string json, long now, CancellationToken cancellationToken) =>
        WriteNodeAsync(database, Write, root, key, json, now, cancellationToken);

    private static async Task WriteNodeAsync(DatabaseFacade database, string sql, SaveRoot root, string key, string json, long now, CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(database, sql);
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
