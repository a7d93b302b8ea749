using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Core;

/// <summary>
/// The hosted services of one run, each over the game server the deployment settings name: sign-in,
/// the cloud save tree (and the older one), remote configuration, crash reports and the provider sign-in.
/// A service whose host is refused is absent, and the game plays as if it were offline.
/// </summary>
public sealed class HostedServices : IDisposable
{
    private readonly GameEngine _engine;

    public HostedServices(GameEngine engine, DeploymentSettings settings, string localDatabasePath)
    {
        _engine = engine;
        Settings = settings;
        CrashReporter = new LogCrashReporter(engine.Log);
        var addresses = new ServerAddresses(engine.Log);
        Addresses = addresses;
        TimeSpan timeout = TimeSpan.FromSeconds(Math.Max(0.1, settings.RequestTimeoutSeconds));

        if (addresses.TryMake(settings.ConfigHost) is { } config)
        {
            RemoteConfigSource = new ServerRemoteConfigSource(new ServiceClient(config, timeout), engine.Log);
        }

        if (addresses.TryMake(settings.AuthHost) is { } auth)
        {
            Auth = new ServerAuthService(new ServiceClient(auth, timeout), AuthSessionStore.InFolder(engine.DataFolder, engine.Log), engine.MainThread.Context, engine.Log);
            if (addresses.TryMake(settings.CloudDbHost) is { } cloud)
            {
                CloudDatabase = new ServerCloudDatabase(new ServiceClient(cloud, timeout), Auth, new CloudOfflineStore(localDatabasePath), "db/v1/", engine.Log, CrashReporter);
            }

            if (addresses.TryMake(settings.LegacyCloudDbHost) is { } legacy)
            {
                LegacyCloudDatabase = new ServerCloudDatabase(new ServiceClient(legacy, timeout), Auth, null, "legacy-db/v1/", engine.Log, CrashReporter);
            }
        }

        SignInIssuer = addresses.TryMake(settings.SignInIssuer);
    }

    public DeploymentSettings Settings { get; }

    /// <summary>How this run's hosts are accepted; a refused host is named once for the whole run.</summary>
    public ServerAddresses Addresses { get; }

    /// <summary>The authentication service, or null when its host is refused.</summary>
    public IAuthService? Auth { get; }

    /// <summary>The players' cloud tree with offline persistence.</summary>
    public ServerCloudDatabase? CloudDatabase { get; }

    /// <summary>The older device-keyed tree, read once on a first run.</summary>
    public ServerCloudDatabase? LegacyCloudDatabase { get; }

    public IRemoteConfigSource? RemoteConfigSource { get; }

    public ICrashReporter CrashReporter { get; }

    public Uri? SignInIssuer { get; }

    /// <summary>The cloud platform is usable: an authentication service and a cloud tree to keep progress in.</summary>
    public bool Available => Auth is not null && CloudDatabase is not null;

    /// <summary>The provider sign-in of this deployment, or null when its issuer is refused.</summary>
    public IProviderSignIn? CreateProviderSignIn()
    {
        return SignInIssuer is null
            ? null
            : new OidcProviderSignIn(SignInIssuer, Settings.SignInClientId, TimeSpan.FromSeconds(Settings.SignInTimeoutSeconds), _engine.Platform.OpenUrl, _engine.Log);
    }

    public void Dispose()
    {
        CloudDatabase?.Dispose();
        LegacyCloudDatabase?.Dispose();
    }
}
