using System.Diagnostics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Tests.Net;

/// <summary>A headless engine with the routine runner, for clients of the game server on loopback.</summary>
internal sealed class NetFixture : IDisposable
{
    public NetFixture()
    {
        Host = new HeadlessHost();
        Routines = RoutineManager.Create(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public RoutineManager Routines { get; }

    public ApiRepository Repository(IEnumerable<string> hosts, IAuthService? auth = null, TimeSpan? timeout = null)
    {
        auth ??= new FixedTokenAuth("token-1");
        return new(new ApiHosts(hosts, new ServerAddresses(Host.Engine.Log)), () => auth, Routines, Host.Engine.Log, new LogCrashReporter(Host.Engine.Log), timeout ?? TimeSpan.FromSeconds(10));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, waiting on the wall clock for the network.</summary>
    public void Until(Func<bool> condition, double wallSeconds = 20, string what = "condition")
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds)
            {
                throw new TimeoutException($"Not reached within {wallSeconds} s: {what}. Game time {Host.Engine.Time.Real.Time:0.0} s. Log:\n{string.Join('\n', Host.LogCapture.Entries.TakeLast(30).Select(e => e.Level + " " + e.Message))}");
            }

            Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for <paramref name="wallSeconds"/> of the wall clock (to see that nothing more happens).</summary>
    public void Settle(double wallSeconds = 0.5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    public bool Logged(LogLevel level, string text) => Host.LogCapture.Entries.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

/// <summary>A signed-in user with a fixed token (or none), for faults of the sign-in the server cannot make.</summary>
internal sealed class FixedTokenAuth(string? token, bool signedIn = true) : IAuthService
{
    public AuthUser? CurrentUser { get; } = signedIn ? new AuthUser("user-1", "anonymous", null, null) : null;

    public event Action? StateChanged
    {
        add { }
        remove { }
    }

    public Task<string?> GetIdTokenAsync(CancellationToken cancellationToken = default) => Task.FromResult(token);

    public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public Task SignOutAsync() => throw new NotSupportedException();
}
