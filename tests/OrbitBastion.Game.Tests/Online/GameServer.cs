using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;

namespace OrbitBastion.Game.Tests.Online;

/// <summary>
/// The real game server in this process, on a free loopback port with a data folder of its own. It can
/// be stopped and started again on the same port and data, which is how a test takes the game offline.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private string[] _settings;
    private WebApplication? _app;

    private GameServer(int port, string dataDirectory, string[] settings)
    {
        Port = port;
        DataDirectory = dataDirectory;
        _settings = settings;
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}", as the game's "--server" flag takes it.</summary>
    public string Url => $"http://127.0.0.1:{Port}";

    public string DataDirectory { get; }

    public bool IsRunning => _app is not null;

    public static async Task<GameServer> StartAsync(params string[] settings)
    {
        string data = Directory.CreateTempSubdirectory("orbit-game-server-").FullName;
        for (int attempt = 0; ; attempt++)
        {
            var server = new GameServer(FreePort(), data, settings);
            try
            {
                await server.StartAgainAsync();
                return server;
            }
            catch (IOException) when (attempt < 5)
            {
                // The port was taken between the probe and the bind: another one.
            }
        }
    }

    /// <summary>Starts the server (again) on its port and data folder.</summary>
    public async Task StartAgainAsync()
    {
        if (_app is not null)
        {
            return;
        }

        string[] args = ["--urls", Url, "--data-dir", DataDirectory, "--Logging:LogLevel:Default=Warning", .. _settings];
        WebApplication app = Program.Build(args);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        _app = app;
        // Every start, first or again, pays for itself before the game's requests come.
        await WarmUpAsync();
    }

    /// <summary>The operator's restart with other settings, on the same port and data.</summary>
    public async Task RestartAsync(params string[] settings)
    {
        await StopAsync();
        _settings = settings;
        await StartAgainAsync();
    }

    /// <summary>Stops answering: the port is closed, as for a player whose connection is gone.</summary>
    public async Task StopAsync()
    {
        if (_app is null)
        {
            return;
        }

        WebApplication app = _app;
        _app = null;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// One sign-in before the game's first: the server's first answer after a start pays for it (database,
    /// keys, compiled code), which under a loaded machine would eat into the game's request time-out.
    /// </summary>
    public async Task WarmUpAsync()
    {
        using HttpClient http = CreateClient();
        using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        using HttpResponseMessage answer = await http.PostAsync("auth/v1/anonymous", body);
        answer.EnsureSuccessStatusCode();
    }

    public HttpClient CreateClient() => new() { BaseAddress = new Uri(Url + "/") };

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A database file still closing must not fail the test.
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
