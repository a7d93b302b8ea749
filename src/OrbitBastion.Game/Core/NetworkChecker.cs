using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Core;

/// <summary>Network reachability, polled every five seconds; raises an event only when it changes.</summary>
public sealed class NetworkChecker : Component
{
    public const float CheckIntervalSeconds = 5.0f;
    public const string ObjectName = "NetworkChecker";

    private float _checkPassedSeconds;

    /// <summary>Raised with the new reachability whenever it changes (and once when the checker starts).</summary>
    public static event Action<bool>? NetworkIsReachableChanged;

    /// <summary>True while the platform reports any kind of internet connection.</summary>
    public static bool NetworkIsReachable { get; private set; }

    /// <summary>Forgets the listeners and the last reachability of an earlier run.</summary>
    internal static void Reset()
    {
        NetworkIsReachableChanged = null;
        NetworkIsReachable = false;
    }

    /// <summary>Creates the persistent checker object.</summary>
    public static NetworkChecker Init(Engine.Core.GameEngine engine)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        return created.AddComponent<NetworkChecker>();
    }

    protected override void Awake()
    {
        NetworkIsReachable = IsReachable();
        NetworkIsReachableChanged?.Invoke(NetworkIsReachable);
    }

    protected override void Update()
    {
        _checkPassedSeconds += Engine.Time.DeltaTime;
        if (_checkPassedSeconds < CheckIntervalSeconds)
        {
            return;
        }

        bool reachable = IsReachable();
        if (reachable != NetworkIsReachable)
        {
            NetworkIsReachable = reachable;
            NetworkIsReachableChanged?.Invoke(reachable);
        }

        _checkPassedSeconds = 0f;
    }

    private bool IsReachable() => Engine.Platform.InternetReachability != NetworkReachability.NotReachable;
}
