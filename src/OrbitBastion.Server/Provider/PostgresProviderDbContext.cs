using Microsoft.EntityFrameworkCore;

namespace OrbitBastion.Server.Provider;

/// <summary>The provider's tables in PostgreSQL; its migrations are PostgreSQL's own.</summary>
public sealed class PostgresProviderDbContext(DbContextOptions<PostgresProviderDbContext> options) : ProviderDbContext(options);
