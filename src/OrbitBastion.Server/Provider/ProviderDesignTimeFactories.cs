/*
 * Lets the EF Core tools build either provider context without starting the server, so each
 * database engine gets its own migrations from the one model in ProviderDbContext.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace OrbitBastion.Server.Provider;

// Used only by "dotnet ef migrations add … --context SqliteProviderDbContext|PostgresProviderDbContext";
// nothing connects.

internal sealed class SqliteProviderDbContextFactory : IDesignTimeDbContextFactory<SqliteProviderDbContext>
{
    /// <summary>
    /// Without the named history table, EF Core would fall back to its default,
    /// __EFMigrationsHistory.
    /// </summary>
    public SqliteProviderDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteProviderDbContext>().UseSqlite("Data Source=design.db", o => o.MigrationsHistoryTable(ProviderDbContext.MigrationsHistoryTable)).UseOpenIddict().Options);
}

internal sealed class PostgresProviderDbContextFactory : IDesignTimeDbContextFactory<PostgresProviderDbContext>
{
    /// <summary>
    /// UseNpgsql decides the column types that the generated PostgreSQL migrations contain.
    /// </summary>
    public PostgresProviderDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresProviderDbContext>().UseNpgsql("Host=localhost;Database=design", o => o.MigrationsHistoryTable(ProviderDbContext.MigrationsHistoryTable)).UseOpenIddict().Options);
}
