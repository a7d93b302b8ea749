/*
 * Gives the EF Core tools one context per provider without starting the server; the provider
 * picked here decides the column types a new migration is written with, and neither factory reads
 * its arguments.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace OrbitBastion.Server.Storage;

// Used only by "dotnet ef migrations add … --context SqliteGameDb|PostgresGameDb"; nothing connects.

internal sealed class SqliteGameDbFactory : IDesignTimeDbContextFactory<SqliteGameDb>
{
    public SqliteGameDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteGameDb>().UseSqlite("Data Source=design.db").Options);
}

internal sealed class PostgresGameDbFactory : IDesignTimeDbContextFactory<PostgresGameDb>
{
    public PostgresGameDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresGameDb>().UseNpgsql("Host=localhost;Database=design").Options);
}
