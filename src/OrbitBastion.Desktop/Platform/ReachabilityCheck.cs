using System.Diagnostics;
using System.Net.NetworkInformation;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Platform;

/// <summary>
/// Whether the computer has a network, asked of the system at most once a second: asking walks every
/// network interface (files, sockets, allocations), and the game asks on every frame.
/// </summary>
internal sealed class ReachabilityCheck
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly Func<bool> _isNetworkAvailable;
    private readonly Func<TimeSpan> _now;

    // The first answer is asked on a worker as soon as the platform exists: the launch reads it, and
    // walking the interfaces need not hold the launch up.
    private readonly Task<bool> _first;
    private NetworkReachability _last;
    private TimeSpan _askedAt;
    private bool _asked;

    public ReachabilityCheck()
        : this(NetworkInterface.GetIsNetworkAvailable, () => Stopwatch.GetElapsedTime(0))
    {
    }

    internal ReachabilityCheck(Func<bool> isNetworkAvailable, Func<TimeSpan> now)
    {
        _isNetworkAvailable = isNetworkAvailable;
        _now = now;
        _first = Task.Run(isNetworkAvailable);
    }

    public NetworkReachability Current
    {
        get
        {
            TimeSpan now = _now();
            if (!_asked || now - _askedAt >= Interval)
            {
                bool available = _asked ? _isNetworkAvailable() : _first.GetAwaiter().GetResult();
                _last = available ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                _askedAt = now;
                _asked = true;
            }

            return _last;
        }
    }
}
