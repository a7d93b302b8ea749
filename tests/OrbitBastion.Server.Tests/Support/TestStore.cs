using Npgsql;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>Which database a server under test keeps its data in.</summary>
public enum TestStore
{
    Sqlite,
    Postgres,
}

/// <summary>The throwaway PostgreSQL cluster that CI starts; each server under test gets a database of its own on it.</summary>
public static class PostgresCluster
{
    /// <summary>A connection string to the cluster's maintenance database, with rights to create databases.</summary>
    public const string VariableName = "ORBITBASTION_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(VariableName) is { Length: > 0 } value ? value : null;

    public static async Task<string> CreateDatabaseAsync()
    {
        string admin = ConnectionString ?? throw new InvalidOperationException($"{VariableName} is not set.");
        string name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await command.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true, MaxPoolSize = 200 }.ToString();
    }
}

/// <summary>Marks a test class whose server runs on PostgreSQL: its tests are skipped, not passed, without the cluster.</summary>
public interface IRunsOnPostgres;
