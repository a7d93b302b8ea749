using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Core;

/// <summary>
/// Brings up the hosted services in order while the menu already shows: the cloud platform and its
/// authentication service, the remote configuration, the sign-in and the signed-in player's cloud
/// snapshot. Tracks the signed-in user, signs out, and gives the savers read access to the snapshot.
/// </summary>
public sealed class ProgressDataManager : Component, IInitialProgress
{
    public const string ObjectName = "ProgressDataManager";
    public const string KeptSignInEndedLog = "The sign-in ended on the service's side: back to the progress of this device";
    public const string NotSnapshotHolderLog = "_auth not iSnapshotHolder, but method SyncProgressToRemoteDatabase called!";

    /// <summary>How long the older-database read waits for a signed-in user to ask with.</summary>
    public static readonly TimeSpan OldDatabaseUserWait = TimeSpan.FromSeconds(30);

    private IAuthService? _authService;
    private AuthUser? _currentUser;
    private BaseAuth? _auth;
    private ISnapshotHolder? _snapshotHolder;
    private CloudDataSnapshot? _oldRemoveSaveLoadedProgressSnapshot;
    private Action<bool>? _waitingForNetwork;

    /// <summary>The snapshot the savers read: the account's cloud node, else the older device-keyed node.</summary>
    public static CloudDataSnapshot? CurrentDataSnapshot => TryInstance?.CurrentSnapshot;

    /// <summary>The current account object, or null before the first sign-in choice.</summary>
    public static BaseAuth? CurrentAuth => TryInstance?._auth;

    private static ProgressDataManager Instance => TryInstance ?? throw new InvalidOperationException("The progress manager is created while progress loads.");

    private static ProgressDataManager? TryInstance => App.HasState ? App.State.ProgressDataManager : null;

    private CloudDataSnapshot? CurrentSnapshot => _snapshotHolder is not null ? _snapshotHolder.LoadedProgressSnapshot : _oldRemoveSaveLoadedProgressSnapshot;

    private Log Log => Engine.Log;

    /// <summary>Creates the persistent manager object of this run.</summary>
    public static ProgressDataManager Create(Engine.Core.GameEngine engine)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        ProgressDataManager manager = created.AddComponent<ProgressDataManager>();
        App.State.ProgressDataManager = manager;
        return manager;
    }

    /// <summary>The start-up sequence: cloud services, remote configuration, sign-in and snapshot.</summary>
    public static Task Init() => Instance.InitAsync();

    /// <summary>Chooses the account object and signs in: silently at start-up, interactively from the settings.</summary>
    public static Task Auth(bool isOnInitAppAuth) => Instance.AuthAsync(isOnInitAppAuth);

    /// <summary>Signs out and goes back to the progress kept on the device.</summary>
    public static void LogOut()
    {
        Instance._auth?.LogOut();
        App.Player.ReplaceSaver(true);
    }

    public static string GetMail() => Instance._auth?.GetEmail() ?? string.Empty;

    public static void CheckLogoutNeed()
    {
        ProgressDataManager manager = Instance;
        manager.Log.Info("CheckLogoutNeed Start");
        if (manager._auth is AppleAuth apple)
        {
            apple.CheckLogoutNeed();
        }
    }

    /// <summary>Forgets the whole progress of this installation: every preference and every local table.</summary>
    public static Task DeleteProgress() => App.DeleteProgress();

    /// <summary>Starts the cloud write of <paramref name="map"/>; true when the database (or its offline queue) has it.</summary>
    public static bool SyncProgressToRemoteDatabase(IReadOnlyDictionary<string, object?> map)
    {
        ProgressDataManager manager = Instance;
        if (manager._auth is not ISnapshotHolder holder)
        {
            manager.Log.Error(NotSnapshotHolderLog);
            return false;
        }

        if (Services?.Auth?.CurrentUser is null)
        {
            // Expected while the sign-in is gone (offline with no kept session, or just ended).
            manager.Log.Warning("Cloud progress not written: nobody is signed in");
            return false;
        }

        if (holder.DatabaseReference is null)
        {
            manager.Log.Error("Cloud progress not written: no cloud node before a user id is known");
            return false;
        }

        try
        {
            holder.SyncProgress(map);
            return true;
        }
        catch (Exception exception)
        {
            manager.Log.Error($"Cloud progress not written: {exception.Message}", exception);
            Services?.CrashReporter.RecordException(exception);
            return false;
        }
    }

    /// <summary>The value at a child path of the current snapshot, or null.</summary>
    public static object? GetInitValue(string path) => CloudValues.ToPlain(CurrentDataSnapshot?.Child(path));

    /// <summary>The raw JSON text at a child path of the current snapshot, or null.</summary>
    public static string? GetJsonValue(string path) => CurrentDataSnapshot?.GetJsonValue(path);

    object? IInitialProgress.GetInitValue(string path) => CloudValues.ToPlain(CurrentSnapshot?.Child(path));

    string? IInitialProgress.GetJsonValue(string path) => CurrentSnapshot?.GetJsonValue(path);

    protected override void OnDestroy()
    {
        if (_authService is not null)
        {
            _authService.StateChanged -= OnAuthStateChanged;
        }

        NetworkChecker.NetworkIsReachableChanged -= OnNetworkChanged;
        StopWaitingForNetwork();
        _authService = null;
    }

    private static HostedServices? Services => App.State.Services;

    private async Task InitAsync()
    {
        Log.Info("Cloud services initialization start");
        InitCloudServices();
        Log.Info("InitRemoteConfig start");
        await InitRemoteConfig();
        Log.Info("Auth start");
        await AuthAsync(true);
        Log.Info("Auth end");
    }

    private void InitCloudServices()
    {
        // The desktop's dependency check: the deployment names hosts the game may talk to.
        HostedServices? services = Services;
        string status = services is { Available: true } ? "Available" : "UnavailableOther";
        if (services is not { Available: true })
        {
            Log.Error("Could not resolve all cloud dependencies: " + status);
            return;
        }

        try
        {
            _authService = services.Auth;
            _authService!.StateChanged += OnAuthStateChanged;
            OnAuthStateChanged();
            // Queued cloud writes go out as soon as the network is back.
            NetworkChecker.NetworkIsReachableChanged += OnNetworkChanged;
            if (App.IsFirstRun && NetworkChecker.NetworkIsReachable)
            {
                TaskObserver.Observe(LoadRemoveSaveInOldDataBase(), Log, "Older cloud progress read");
            }
        }
        catch (Exception exception)
        {
            services.CrashReporter.RecordException(exception);
            Log.Error(exception.Message, exception);
        }
    }

    private void OnAuthStateChanged()
    {
        AuthUser? user = _authService?.CurrentUser;
        if (ReferenceEquals(user, _currentUser))
        {
            return;
        }

        bool lost = user is null && _currentUser is not null;
        if (lost)
        {
            Log.Info("Signed out " + _currentUser!.UserId);
        }

        _currentUser = user;
        if (user is not null)
        {
            Log.Info("Signed in " + user.UserId);
        }

        App.AppInfo.UserId = user?.UserId;
        if (lost && BaseAuth.UserWasAuthorized)
        {
            OnKeptSignInEnded();
        }
    }

    /// <summary>
    /// The service ended the sign-in (its session revoked or expired) while the cloud held the progress:
    /// the game goes back to the device's progress, as a sign-out does, instead of saving nowhere.
    /// </summary>
    private void OnKeptSignInEnded()
    {
        Log.Warning(KeptSignInEndedLog);
        if (App.IsLoaded)
        {
            LogOut();
            return;
        }

        // Still loading: the profile about to be built simply takes the device's store.
        Engine.Preferences.DeleteKey(BaseAuth.CurrentAuthTypePrefsKey);
        Engine.Preferences.Save();
    }

    private void OnNetworkChanged(bool reachable)
    {
        if (reachable)
        {
            Services?.CloudDatabase?.Flush();
        }
    }

    private async Task InitRemoteConfig()
    {
        Log.Info("Start Remote Config initialization");
        // A source handed in by the launch (a tool's own balance document) is local and needs no network.
        IRemoteConfigSource? launchSource = App.State.Options.RemoteConfigSource;
        var service = new LocalRemoteConfigService(launchSource ?? Services?.RemoteConfigSource);
        DeploymentSettings settings = Services?.Settings ?? DeploymentSettings.Load(Engine.Resources, Engine.Log);
        await service.SetDefaultsAsync(RemoteConfigDefaults.Create(settings));
        Log.Info("Remote Config defaults applyed");
        if (launchSource is not null || NetworkChecker.NetworkIsReachable)
        {
            await service.FetchAndActivateAsync();
        }
        else
        {
            // No network: asking would only wait for the request time-out; the defaults stand.
            Log.Warning("Remote Config not fetched: no network");
        }

        Log.Info("Remote Config fetched and activated");
        RemoteConfig.Use(service, Log);
    }

    private async Task AuthAsync(bool isOnInitAppAuth)
    {
        if (_authService is null)
        {
            Log.Error("Authentication service is missing: no sign-in");
            return;
        }

        if (BaseAuth.UserWasAuthorized || !isOnInitAppAuth)
        {
            Log.Info("Platform: desktop");
            // The desktop offers the provider sign-in of the settings; Apple sign-in needs a platform it lacks.
            _auth = new GoogleAuth(_authService);
            Log.Info("Auth type is: " + _auth.GetType().Name);
        }
        else
        {
            _auth = new AnonymouslyAuth(_authService);
        }

        if (!isOnInitAppAuth)
        {
            await _auth.Auth(false);
        }
        else if (_authService.CurrentUser is null)
        {
            if (NetworkChecker.NetworkIsReachable)
            {
                await _auth.Auth(true);
            }
            else
            {
                WaitForNetworkThenSignIn(_auth);
            }
        }

        if (_auth is ISnapshotHolder holder)
        {
            _snapshotHolder = holder;
            await holder.LoadProgressSnapshot();
        }
    }

    /// <summary>Offline at start-up: the first time the network comes back, sign in silently; nobody waits for it.</summary>
    private void WaitForNetworkThenSignIn(BaseAuth auth)
    {
        StopWaitingForNetwork();
        _waitingForNetwork = reachable =>
        {
            if (!reachable)
            {
                return;
            }

            StopWaitingForNetwork();
            TaskObserver.Observe(auth.Auth(true), Log, "Sign-in after the network came back");
        };
        NetworkChecker.NetworkIsReachableChanged += _waitingForNetwork;
    }

    private void StopWaitingForNetwork()
    {
        if (_waitingForNetwork is not null)
        {
            NetworkChecker.NetworkIsReachableChanged -= _waitingForNetwork;
            _waitingForNetwork = null;
        }
    }

    private async Task LoadRemoveSaveInOldDataBase()
    {
        if (Services?.LegacyCloudDatabase is not { } legacy)
        {
            return;
        }

        try
        {
            // The older tree answers signed-in users only; the anonymous sign-in of this start gives one.
            await WaitForSignedInUser(OldDatabaseUserWait);
            _oldRemoveSaveLoadedProgressSnapshot = await legacy.GetReference(CloudPaths.SavesRoot + App.AppInfo.DeviceUid).GetValueAsync();
        }
        catch (Exception exception)
        {
            Log.Warning(ISnapshotHolder.QueryErrorLog + exception.Message, exception);
        }
    }

    private async Task WaitForSignedInUser(TimeSpan patience)
    {
        if (_authService is null || _authService.CurrentUser is not null)
        {
            return;
        }

        var signedIn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnChanged()
        {
            if (_authService?.CurrentUser is not null)
            {
                signedIn.TrySetResult();
            }
        }

        _authService.StateChanged += OnChanged;
        try
        {
            await signedIn.Task.WaitAsync(patience);
        }
        finally
        {
            _authService?.StateChanged -= OnChanged;
        }
    }
}
