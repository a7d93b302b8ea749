using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Tests;

public class ClockTests
{
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 2.0)]
    [InlineData(0.5f, 0.5)]
    [InlineData(0f, 0.0)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, double expectedGameSeconds)
    {
        using var host = TestEngine.Create();
        host.Engine.Time.TimeScale = scale;
        host.Engine.Frames(10);

        Assert.Equal(expectedGameSeconds, host.Engine.Time.Game.Time, 4);
        Assert.Equal(1.0, host.Engine.Time.Real.Time, 4);
        Assert.Equal(10, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_negative_time_scale_or_frame_is_refused()
    {
        using var host = TestEngine.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Tick(-0.1f));
    }
}
