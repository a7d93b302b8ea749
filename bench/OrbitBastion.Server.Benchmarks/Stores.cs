namespace OrbitBastion.Server.Benchmarks;

/// <summary>The databases a benchmark runs on: SQLite always, PostgreSQL when a server is given.</summary>
public static class Stores
{
    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";

    public static IEnumerable<string> Available() =>
        Environment.GetEnvironmentVariable(LoopbackServer.PostgresVariable) is { Length: > 0 } ? [Sqlite, Postgres] : [Sqlite];
}
