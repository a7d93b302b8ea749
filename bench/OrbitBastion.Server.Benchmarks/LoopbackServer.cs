/*
 * Hosts the server inside the benchmark process and gives out clients for it. StartAsync makes a
 * temporary data folder, finds a port, optionally creates a database, and returns only once the
 * server has started, so an instance always has a listening address. Callers then take a client
 * from CreateClient, sign in with SignInAsync and pass the token to Authorised. DisposeAsync shuts
 * the server down and removes the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>The real server on a free loopback port, on SQLite in a temporary folder or on a fresh PostgreSQL database.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const string PostgresVariable = "ORBITBASTION_TEST_POSTGRES";

    private LoopbackServer(WebApplication app, Uri address, string dataDirectory)
    {
        App = app;
        Address = address;
        DataDirectory = dataDirectory;
    }

    public WebApplication App { get; }

    public Uri Address { get; }

    public string DataDirectory { get; }

    public static async Task<LoopbackServer> StartAsync(bool postgres, params string[] settings)
    {
        string dataDirectory = Directory.CreateTempSubdirectory("orbit-server-bench-").FullName;
        // Port 0 lets the system pick a free port. The number is read while the listener is bound,
        // and the listener is stopped before the server has to bind the same port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var address = new Uri($"http://127.0.0.1:{port}/");
        // The very high request limit keeps a benchmark's stream of calls from being throttled,
        // and the Warning level keeps routine logging out of the timings.
        var args = new List<string>
        {
            "--urls", address.ToString().TrimEnd('/'), "--data-dir", dataDirectory,
            "--Limits:RequestsPerWindow=100000000", "--Logging:LogLevel:Default=Warning",
        };
        if (postgres)
        {
            args.Add("--ConnectionStrings:Postgres=" + await CreatePostgresDatabaseAsync());
        }

        args.AddRange(settings);
        WebApplication app = Program.Build([.. args]);
        await app.StartAsync();
        return new LoopbackServer(app, address, dataDirectory);
    }

    /// <summary>
    /// Each call makes a separate connection pool of up to 1024 connections, which the caller
    /// releases by disposing the client.
    /// </summary>
    public HttpClient CreateClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = Address };

    /// <summary>A new anonymous player's ID token and user id.</summary>
    public static async Task<(string UserId, string IdToken)> SignInAsync(HttpClient http)
    {
        using HttpResponseMessage answer = await http.PostAsync("/auth/v1/anonymous", new StringContent("{}", Encoding.UTF8, "application/json"));
        answer.EnsureSuccessStatusCode();
        JsonNode session = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return ((string)session["user_id"]!, (string)session["id_token"]!);
    }

    /// <summary>
    /// Changes the client it is given and returns that same one, so every later request on it
    /// carries this token; use one client per player.
    /// </summary>
    public static HttpClient Authorised(HttpClient http, string idToken)
    {
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        return http;
    }

    public async ValueTask DisposeAsync()
    {
        // The server is stopped and disposed before the folder is deleted, since it may hold files
        // open there until then.
        await App.StopAsync();
        await App.DisposeAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open in the folder stays for the system's temporary clean-up.
        }
    }

    private static async Task<string> CreatePostgresDatabaseAsync()
    {
        string admin = Environment.GetEnvironmentVariable(PostgresVariable)
            ?? throw new InvalidOperationException($"Set {PostgresVariable} to a PostgreSQL server that may create databases.");
        // The random name keeps repeated starts on the same PostgreSQL server from colliding.
        string name = "bench_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await command.ExecuteNonQueryAsync();
        }

        // Keeps the host and login of the admin connection string and changes only the database
        // and the pool size.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 200 }.ToString();
    }
}
