/*
 * Drives ReachabilityCheck with a fake system query, a hand-moved clock and a fake subscription,
 * so that its caching can be checked without a network or real waiting. The subscription is handed
 * the callback that reports a change, and its result tells the check whether reports will come.
 * With true, an answer holds until the callback runs; with false, it holds for
 * ReachabilityCheck.Interval.
 */
using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Tests.Platform;

public class ReachabilityCheckTests
{
    [Fact]
    public void Where_changes_are_reported_the_system_is_asked_once_and_again_only_after_a_change()
    {
        bool available = true;
        int asked = 0;
        TimeSpan now = TimeSpan.FromSeconds(100);
        Action? changed = null;
        var check = new ReachabilityCheck(() =>
        {
            asked++;
            return available;
        }, () => now, report =>
        {
            changed = report;
            return true;
        });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        available = false;
        for (int second = 1; second <= 120; second++)
        {
            // Two minutes' worth of intervals go by, so an answer that still aged would be asked
            // for again here.
            now += ReachabilityCheck.Interval;
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        }

        Assert.Equal(1, asked);
        changed!();
        Assert.Equal(NetworkReachability.NotReachable, check.Current);
        // A second read without a new report must reuse the answer, which keeps the count at two.
        Assert.Equal(NetworkReachability.NotReachable, check.Current);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_change_reported_while_the_system_is_asked_is_asked_about_again()
    {
        bool available = true;
        Action? changed = null;
        var check = new ReachabilityCheck(() =>
        {
            // The network goes while the answer is on its way: the answer is already out of date.
            bool answer = available;
            available = false;
            // The check must subscribe before it first asks, or changed is still null here.
            changed!();
            return answer;
        }, () => TimeSpan.Zero, report =>
        {
            changed = report;
            return true;
        });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        // The clock stands still, so only the report that arrived during the first query can cause
        // this second one.
        Assert.Equal(NetworkReachability.NotReachable, check.Current);
    }

    [Fact]
    public void Without_change_reports_the_system_is_asked_at_most_once_a_second_and_a_lost_network_shows_by_the_next_second()
    {
        bool available = true;
        int asked = 0;
        TimeSpan start = TimeSpan.FromSeconds(100);
        TimeSpan now = start;
        var check = new ReachabilityCheck(() =>
        {
            asked++;
            return available;
        }, () => now, _ => false);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        available = false;
        for (int frame = 1; frame < 60; frame++)
        {
            // The last frame lies at 59/60 of the interval, just short of expiry; the exact
            // interval below already counts as expired.
            now = start + (ReachabilityCheck.Interval * frame / 60);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        }

        Assert.Equal(1, asked);
        now = start + ReachabilityCheck.Interval;
        Assert.Equal(NetworkReachability.NotReachable, check.Current);
        Assert.Equal(2, asked);
    }
}
