using System.Diagnostics;
using System.Net.NetworkInformation;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Platform;

/// <summary>
/// Whether the computer has a network. Asking walks every network interface (files, sockets, and a few
/// dozen kilobytes of garbage each time) while the game asks on every frame, so the system is asked once
/// and then again only after it reports a change to its networks. Where it cannot report changes, it is
/// asked at most once a second.
/// </summary>
internal sealed class ReachabilityCheck
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly Func<bool> _isNetworkAvailable;
    private readonly Func<TimeSpan> _now;
    private readonly bool _watched;
    private volatile bool _changed = true;

    // The first answer is asked on a worker as soon as the platform exists: the launch reads it, and
    // walking the interfaces need not hold the launch up. A change reported meanwhile asks again.
    private Task<bool>? _first;
    private volatile bool _changedSinceFirst;
    private NetworkReachability _last;
    private TimeSpan _askedAt;

    public ReachabilityCheck(Log log)
        : this(NetworkInterface.GetIsNetworkAvailable, () => Stopwatch.GetElapsedTime(0), changed => WatchSystem(changed, log))
    {
    }

    /// <param name="watchChanges">Subscribes its argument to the system's change reports; false where there are none.</param>
    internal ReachabilityCheck(Func<bool> isNetworkAvailable, Func<TimeSpan> now, Func<Action, bool> watchChanges)
    {
        _isNetworkAvailable = isNetworkAvailable;
        _now = now;
        _watched = watchChanges(() =>
        {
            _changedSinceFirst = true;
            _changed = true;
        });
        _first = Task.Run(isNetworkAvailable);
    }

    public NetworkReachability Current
    {
        get
        {
            TimeSpan now = _now();
            if (_changed || (!_watched && now - _askedAt >= Interval))
            {
                // Cleared before asking: a change reported while the system is being asked is asked about again.
                _changed = false;
                _last = Ask() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                _askedAt = now;
            }

            return _last;
        }
    }

    private bool Ask()
    {
        if (_first is not { } first)
        {
            return _isNetworkAvailable();
        }

        _first = null;
        bool early = first.GetAwaiter().GetResult();
        if (_changedSinceFirst)
        {
            // Reported while the first answer was on its way: the next reading asks again.
            _changed = true;
        }

        return early;
    }

    private static bool WatchSystem(Action changed, Log log)
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => changed();
            NetworkChange.NetworkAvailabilityChanged += (_, _) => changed();
            return true;
        }
        catch (Exception exception) when (exception is NetworkInformationException or PlatformNotSupportedException)
        {
            log.Warning($"Network changes cannot be watched here; the network is checked once a second: {exception.Message}", exception);
            return false;
        }
    }
}
