using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Tests.Platform;

public class ReachabilityCheckTests
{
    [Fact]
    public void The_system_is_asked_at_most_once_a_second_and_a_lost_network_shows_by_the_next_second()
    {
        bool available = true;
        int asked = 0;
        TimeSpan start = TimeSpan.FromSeconds(100);
        TimeSpan now = start;
        var check = new ReachabilityCheck(() =>
        {
            asked++;
            return available;
        }, () => now);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        available = false;
        for (int frame = 1; frame < 60; frame++)
        {
            now = start + (ReachabilityCheck.Interval * frame / 60);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, check.Current);
        }

        Assert.Equal(1, asked);
        now = start + ReachabilityCheck.Interval;
        Assert.Equal(NetworkReachability.NotReachable, check.Current);
        Assert.Equal(2, asked);
    }
}
