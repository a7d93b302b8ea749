using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using OrbitBastion.Server.Options;

namespace OrbitBastion.Server.Storage;

/// <summary>Chooses and configures the database: SQLite in the data folder, or PostgreSQL when a connection string is set.</summary>
public static class GameDatabase
{
    /// <summary>
    /// Points an EF Core context at the server's database. Other contexts of the server (each with its own
    /// migrations) share the database by calling this too.
    /// </summary>
    public static DbContextOptionsBuilder UseServerDatabase(this DbContextOptionsBuilder options, StorageOptions storage)
    {
        if (storage.UsesPostgres)
        {
            return options.UseNpgsql(storage.PostgresConnectionString);
        }

        return options
            .UseSqlite(SqliteConnectionString(storage))
            .AddInterceptors(SqliteConnectionSetup.Instance);
    }

    public static string SqliteConnectionString(StorageOptions storage) => new SqliteConnectionStringBuilder
    {
        DataSource = storage.SqlitePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public static IServiceCollection AddGameDatabase(this IServiceCollection services, StorageOptions storage)
    {
        if (storage.UsesPostgres)
        {
            services.AddDbContextPool<GameDb, PostgresGameDb>(options => options.UseServerDatabase(storage));
        }
        else
        {
            services.AddDbContextPool<GameDb, SqliteGameDb>(options => options.UseServerDatabase(storage));
        }

        services.AddSingleton(new StoreWriteGate(serialize: !storage.UsesPostgres));
        services.AddHostedService<DatabaseMigrator>();
        return services;
    }

    /// <summary>Every SQLite connection waits for the writer instead of failing, and commits without a sync per write (the file is in WAL mode).</summary>
    private sealed class SqliteConnectionSetup : DbConnectionInterceptor
    {
        public static readonly SqliteConnectionSetup Instance = new();

        public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Configure(connection);

        public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
        {
            Configure(connection);
            return Task.CompletedTask;
        }

        private static void Configure(DbConnection connection)
        {
            using DbCommand command = connection.CreateCommand();
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;";
            command.ExecuteNonQuery();
        }
    }
}

/// <summary>
/// SQLite takes one writer at a time; queuing writers here costs less than letting them retry on a busy file.
/// PostgreSQL needs no gate, and several server processes may share it.
/// </summary>
public sealed class StoreWriteGate(bool serialize)
{
    private readonly SemaphoreSlim? _gate = serialize ? new SemaphoreSlim(1, 1) : null;

    public async ValueTask<IDisposable> EnterAsync(CancellationToken cancellationToken)
    {
        if (_gate is null)
        {
            return NoGate.Instance;
        }

        await _gate.WaitAsync(cancellationToken);
        return new Release(_gate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;

        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }

    private sealed class NoGate : IDisposable
    {
        public static readonly NoGate Instance = new();

        public void Dispose()
        {
        }
    }
}

/// <summary>Brings the database to the current schema before the server takes requests.</summary>
internal sealed class DatabaseMigrator(IServiceProvider services, StorageOptions storage, ILogger<DatabaseMigrator> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await using AsyncServiceScope scope = services.CreateAsyncScope();
        GameDb db = scope.ServiceProvider.GetRequiredService<GameDb>();
        if (!storage.UsesPostgres)
        {
            Directory.CreateDirectory(storage.DataDirectory);
            // WAL lets the rankings read while packs are written; the mode stays with the file.
            await db.Database.OpenConnectionAsync(cancellationToken);
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode = WAL;", cancellationToken);
            await db.Database.CloseConnectionAsync();
        }

        await db.Database.MigrateAsync(cancellationToken);
        Observability.Log.DatabaseReady(logger, storage.UsesPostgres ? "PostgreSQL" : "SQLite");
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
