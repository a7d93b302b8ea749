namespace OrbitBastion.Server.Options;

/// <summary>Where the server keeps its data: SQLite in the data folder, or PostgreSQL when a connection string is set.</summary>
public sealed class StorageOptions
{
    public const string PostgresConnectionStringName = "Postgres";
    public const string SqliteFileName = "orbit-bastion-server.db";

    /// <summary>The server's data folder (the database file, the made signing key, the operator's documents).</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>"ConnectionStrings:Postgres"; empty means the embedded SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);

    public string SqlitePath => Path.Combine(DataDirectory, SqliteFileName);
}
