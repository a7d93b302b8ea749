using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Game.Core;

/// <summary>The device and the signed-in user: device id, application and level database versions, user id.</summary>
public sealed class AppInfo
{
    public const string UserIdPrefsKey = "UserId";

    private readonly PreferenceStore _preferences;
    private readonly Func<string> _configDbVersion;
    private string? _userId;

    /// <param name="configDbVersion">Reads the version of the level database in use; none known by default.</param>
    public AppInfo(IPlatform platform, PreferenceStore preferences, Func<string>? configDbVersion = null)
    {
        _preferences = preferences;
        _configDbVersion = configDbVersion ?? (() => string.Empty);
        DeviceUid = platform.DeviceUniqueIdentifier;
        Version = platform.ApplicationVersion;
    }

    /// <summary>Raised with the new value after every assignment of <see cref="UserId"/>, null included.</summary>
    public event Action<string?>? UserIdChanged;

    public string DeviceUid { get; }

    public string Version { get; }

    /// <summary>The version of the level database in use, read afresh each time (a download may replace it).</summary>
    public string ConfigDBVersion => _configDbVersion();

    /// <summary>The signed-in user's id, remembered across runs; null when none is known.</summary>
    public string? UserId
    {
        get
        {
            if (_userId is null)
            {
                string stored = _preferences.GetString(UserIdPrefsKey);
                if (!string.IsNullOrEmpty(stored))
                {
                    _userId = stored;
                }
            }

            return _userId;
        }
        set
        {
            _userId = value;
            _preferences.SetString(UserIdPrefsKey, value);
            _preferences.Save();
            UserIdChanged?.Invoke(value);
        }
    }
}
