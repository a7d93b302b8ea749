using Microsoft.EntityFrameworkCore;

namespace OrbitBastion.Server.Provider;

/// <summary>The provider's tables in the embedded SQLite database; its migrations are SQLite's own.</summary>
public sealed class SqliteProviderDbContext(DbContextOptions<SqliteProviderDbContext> options) : ProviderDbContext(options);
