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
    }

    public NetworkReachability Current
    {
        get
        {
            TimeSpan now = _now();
            if (!_asked || now - _askedAt >= Interval)
            {
                _last = _isNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                _askedAt = now;
                _asked = true;
            }

            return _last;
        }
    }
}
