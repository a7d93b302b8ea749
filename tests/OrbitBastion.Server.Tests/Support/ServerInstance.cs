using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>
/// The real game server, started in this process on a free loopback port with a data folder of its own,
/// on SQLite or on a fresh PostgreSQL database. Settings are given as the command line gives them.
/// </summary>
public sealed class ServerInstance : IAsyncDisposable
{
    private ServerInstance(WebApplication app, Uri baseAddress, string dataDirectory)
    {
        App = app;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
    }

    public WebApplication App { get; }

    /// <summary>"http://127.0.0.1:{port}/": also the issuer of its tokens.</summary>
    public Uri BaseAddress { get; }

    public string DataDirectory { get; }

    public IServiceProvider Services => App.Services;

    public static async Task<ServerInstance> StartAsync(
        TestStore store = TestStore.Sqlite, IEnumerable<string>? settings = null, TimeProvider? clock = null, string? dataDirectory = null)
    {
        string? postgres = store == TestStore.Postgres ? await PostgresCluster.CreateDatabaseAsync() : null;
        dataDirectory ??= Directory.CreateTempSubdirectory("orbit-server-test-").FullName;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var baseAddress = new Uri($"http://127.0.0.1:{port}/");
            var args = new List<string> { "--urls", baseAddress.ToString().TrimEnd('/'), "--data-dir", dataDirectory };
            if (postgres is not null)
            {
                args.Add("--ConnectionStrings:Postgres=" + postgres);
            }

            args.Add("--Logging:LogLevel:Default=Warning");
            args.AddRange(settings ?? []);
            WebApplication app = Program.Build([.. args], services =>
            {
                if (clock is not null)
                {
                    services.Replace(ServiceDescriptor.Singleton(clock));
                }
            });
            try
            {
                await app.StartAsync();
                return new ServerInstance(app, baseAddress, dataDirectory);
            }
            catch (IOException) when (attempt < 5)
            {
                // Someone else took the port between the probe and the bind; try another.
                await app.DisposeAsync();
            }
        }
    }

    public HttpClient CreateClient() => new() { BaseAddress = BaseAddress };

    public GameClient CreateGameClient() => new(CreateClient());

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
