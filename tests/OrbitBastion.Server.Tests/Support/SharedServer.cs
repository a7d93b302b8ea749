namespace OrbitBastion.Server.Tests.Support;

/// <summary>One server on SQLite for a whole test class, for tests that share nothing but the address.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    public ServerInstance Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServerInstance.StartAsync(TestStore.Sqlite, ["--Limits:RequestsPerWindow=100000"]);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
