/*
 * Steps a rotator by fixed quarter-second frames and compares its angle after one, three and nine
 * of them.
 */
using OrbitBastion.Game.Core;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Core;

public class InfinityRotatorTests
{
    [Fact]
    public void The_rotator_turns_a_full_circle_each_period_at_constant_speed()
    {
        using var host = new HeadlessHost(step: 0.25f);
        // One turn in 2 s is 180 degrees a second, so each frame turns it by -45.
        var rotator = host.Engine.CreateObject("loading-circle").AddComponent<InfinityRotator>(r => r.OneRotationPeriod = 2f);
        host.Frames(1);
        Assert.Equal(-45f, rotator.Transform.LocalRotation, 3);

        host.Frames(2);
        Assert.Equal(-135f, rotator.Transform.LocalRotation, 3);

        // Past a full turn the angle wraps instead of growing without bound.
        host.Frames(6);
        // Nine frames make -405, which wraps to -45.
        Assert.Equal(-45f, rotator.Transform.LocalRotation, 3);
    }
}
