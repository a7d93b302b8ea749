using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Tweens;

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

public class DriftedClockTests
{
    // A pause and a fast stretch leave game time well behind real time before anything is scheduled, so
    // a wait that reads the wrong clock, or starts on one and ends on the other, fires at the wrong frame.
    private static HeadlessHost Drifted()
    {
        HeadlessHost host = TestEngine.Create();
        host.Engine.Time.TimeScale = 0f;
        host.Engine.Frames(10);
        host.Engine.Time.TimeScale = 2f;
        host.Engine.Frames(5);
        Assert.Equal(1.0, host.Engine.Time.Game.Time, 4);
        Assert.Equal(1.5, host.Engine.Time.Real.Time, 4);

        // From here one real second is half a game second.
        host.Engine.Time.TimeScale = 0.5f;
        return host;
    }

    [Fact]
    public void Waits_calls_and_tweens_count_on_their_own_clock_after_the_clocks_drift_apart()
    {
        using HeadlessHost host = Drifted();
        GameEngine engine = host.Engine;
        var fired = new Dictionary<string, long>();
        void Mark(string what) => fired.TryAdd(what, engine.Time.FrameCount);
        long start = engine.Time.FrameCount;

        engine.Routines.Start(Wait(new WaitForSeconds(0.5f), () => Mark("game wait")));
        engine.Routines.Start(Wait(new WaitForRealSeconds(0.5f), () => Mark("real wait")));
        engine.Routines.Invoke(() => Mark("game call"), 0.5f);
        engine.Routines.Invoke(() => Mark("real call"), 0.5f, mode: TimeMode.Real);
        engine.Tweens.Value(0f, 1f, 0.5f, _ => { }).SetEase(Ease.Linear).OnComplete(() => Mark("game tween"));
        engine.Tweens.Value(0f, 1f, 0.5f, _ => { }).SetEase(Ease.Linear).SetUpdate(TimeMode.Real).OnComplete(() => Mark("real tween"));

        engine.Frames(12);

        // At 0.1 real seconds a frame: real things take 5 frames, game things 10.
        Assert.Equal(
            new Dictionary<string, long>
            {
                ["game wait"] = start + 10, ["game call"] = start + 10, ["game tween"] = start + 10,
                ["real wait"] = start + 5, ["real call"] = start + 5, ["real tween"] = start + 5,
            },
            fired.ToDictionary(p => p.Key, p => p.Value));
    }

    [Fact]
    public void A_repeated_call_on_game_time_keeps_its_interval_through_a_pause_that_real_time_runs_on()
    {
        using HeadlessHost host = Drifted();
        GameEngine engine = host.Engine;
        int gameCalls = 0;
        int realCalls = 0;
        engine.Routines.InvokeRepeating(() => gameCalls++, 0f, 0.25f);
        engine.Routines.InvokeRepeating(() => realCalls++, 0f, 0.25f, mode: TimeMode.Real);

        engine.Frames(10); // one real second, half a game second
        engine.Time.TimeScale = 0f;
        engine.Frames(10); // one more real second, no game time

        Assert.Equal(3, gameCalls); // at game 0, 0.25 and 0.5
        Assert.Equal(9, realCalls); // at real 0, 0.25 … 2.0
    }

    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }
}
