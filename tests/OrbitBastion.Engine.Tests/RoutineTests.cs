/*
 * Checks when routines and timed calls run, and what ends them. Each test starts them on a new
 * engine and steps it by 0.1 s frames, or by one long Tick where a frame must span several due
 * times. Results are read from counters and logs that the callbacks fill through captured
 * variables. Waits and calls follow either the scaled game clock or the real one, and those given
 * an owner object also depend on that object staying active.
 */
using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests;

public class RoutineTests
{
    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_while_real_seconds_run()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        var log = new List<string>();
        engine.Routines.Start(Wait(new WaitForSeconds(1f), "game", log));
        engine.Routines.Start(Wait(new WaitForRealSeconds(1f), "real", log));

        engine.Time.TimeScale = 0f;
        // 1.5 real seconds pass but no game time, so just the real wait ends.
        engine.Frames(15);
        Assert.Equal(["real"], log);

        engine.Time.TimeScale = 2f;
        // Five frames of 0.1 s at scale 2 make exactly the one game second still owed.
        engine.Frames(5);
        Assert.Equal(["real", "game"], log);
    }

    [Fact]
    // The outer routine goes on in the frame its nested routine ends.
    public void A_routine_runs_its_first_step_at_once_then_one_step_per_frame_through_nested_routines()
    {
        using var host = TestEngine.Create();
        var steps = new List<int>();
        Routine routine = host.Engine.Routines.Start(Outer(steps));

        Assert.Equal([1], steps);
        // The outer routine resumes and yields the inner one, whose first step runs in this same
        // frame and adds 2.
        host.Engine.Frames(1);
        Assert.Equal([1, 2], steps);
        host.Engine.Frames(1);
        // The inner routine adds 3 and ends, and the outer one adds 4 without waiting for another
        // frame.
        Assert.Equal([1, 2, 3, 4], steps);
        Assert.False(routine.IsRunning);

        static IEnumerator Outer(List<int> steps)
        {
            steps.Add(1);
            yield return null;
            yield return Inner(steps);
            steps.Add(4);
        }

        static IEnumerator Inner(List<int> steps)
        {
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }
    }

    [Fact]
    public void Wait_until_resumes_in_the_first_frame_the_condition_holds()
    {
        using var host = TestEngine.Create();
        bool open = false;
        bool passed = false;
        host.Engine.Routines.Start(Gate());
        host.Engine.Frames(3);
        Assert.False(passed);
        open = true;
        host.Engine.Frames(1);
        Assert.True(passed);

        IEnumerator Gate()
        {
            // The condition reads the captured local each time it is checked, so the test opens
            // the gate by setting the variable between frames.
            yield return new WaitUntil(() => open);
            passed = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_and_timed_calls_end_with_their_object(bool destroy)
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        SceneObject owner = engine.CreateObject("owner");
        int ticks = 0;
        int calls = 0;
        engine.Routines.Start(Forever(), owner);
        engine.Routines.InvokeRepeating(() => calls++, 0f, 0.1f, owner);
        engine.Frames(2);
        // Counts are taken just before the owner goes, so the test compares against them and
        // doesn't depend on how many calls two frames make.
        int ticksBefore = ticks;
        int callsBefore = calls;

        if (destroy)
        {
            owner.Destroy();
        }
        else
        {
            owner.SetActive(false);
        }

        engine.Frames(5);
        Assert.Equal(ticksBefore, ticks);
        Assert.Equal(callsBefore, calls);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Hiding_a_parent_ends_the_routines_and_calls_of_everything_below_it_and_nothing_beside_it()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        SceneObject ship = engine.CreateObject("ship");
        // Two levels below the ship, so hiding must reach past direct children.
        SceneObject exhaust = engine.CreateObject("exhaust", engine.CreateObject("model", ship));
        SceneObject other = engine.CreateObject("other");
        int below = 0;
        int beside = 0;
        engine.Routines.InvokeRepeating(() => below++, 0f, 0.1f, exhaust);
        Routine belowRoutine = engine.Routines.Start(Forever(), exhaust);
        engine.Routines.InvokeRepeating(() => beside++, 0f, 0.1f, other);
        engine.Frames(2);
        int belowBefore = below;

        ship.SetActive(false);
        engine.Frames(3);

        Assert.Equal(belowBefore, below);
        Assert.False(belowRoutine.IsRunning);
        // Five frames have passed with a first call at delay 0, so a timer left alone has made at
        // least five calls.
        Assert.True(beside >= 5);

        static IEnumerator Forever()
        {
            // The loop has no end of its own, so IsRunning can turn false only because the routine
            // was stopped.
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void A_repeated_call_catches_up_when_one_frame_spans_several_intervals()
    {
        using var host = TestEngine.Create();
        int calls = 0;
        host.Engine.Routines.InvokeRepeating(() => calls++, 0.1f, 0.1f);

        // Calls fall due at 0.1, 0.2 and so on up to 1.0, and all ten are made within this single
        // tick.
        host.Engine.Tick(1.0f);

        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_cancelled_delayed_call_never_runs()
    {
        using var host = TestEngine.Create();
        int calls = 0;
        TimedCall call = host.Engine.Routines.Invoke(() => calls++, 0.5f);
        host.Engine.Frames(2);
        call.Cancel();
        // Runs to 1.2 s in all, well past the 0.5 s at which the call would have been due.
        host.Engine.Frames(10);

        Assert.Equal(0, calls);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void Calls_due_in_one_frame_run_in_the_order_they_were_made_whatever_their_clock_or_delay()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        var log = new List<string>();
        // Declared ahead of the callback that captures it. It is assigned before the first Tick,
        // so it is set by the time the callback cancels it.
        TimedCall? cancelledByAnother = null;
        // Due last but made first, so a queue sorted by due time would log it in the wrong place.
        engine.Routines.Invoke(() => log.Add("game late"), 0.35f);
        engine.Routines.InvokeRepeating(() => log.Add("real repeat"), 0.1f, 0.1f, mode: TimeMode.Real);
        engine.Routines.Invoke(() =>
        {
            log.Add("game early");
            cancelledByAnother!.Cancel();

            // Made during the frame's calls: due at once, yet called in the next frame.
            engine.Routines.Invoke(() => log.Add("made by a call"), 0f);
        }, 0.05f);
        // Due at 0.2 s, within the long frame, but its turn comes after the call that cancels it,
        // so it must not be logged.
        cancelledByAnother = engine.Routines.Invoke(() => log.Add("cancelled"), 0.2f, mode: TimeMode.Real);
        engine.Routines.Invoke(() => log.Add("game far"), 30f).Cancel();

        // One long frame: the repeat catches up three times before the next timer's turn.
        engine.Tick(0.35f);
        Assert.Equal(["game late", "real repeat", "real repeat", "real repeat", "game early"], log);

        log.Clear();
        // Time reaches 0.45 s, so the repeat is due once more, at 0.4 s. It still goes ahead of
        // the call made during the last frame, being the older timer.
        engine.Tick(0.1f);
        Assert.Equal(["real repeat", "made by a call"], log);
    }

    [Fact]
    public void Calls_of_many_objects_come_due_by_their_own_times()
    {
        using var host = TestEngine.Create();
        var calls = new int[50];
        for (int i = 0; i < calls.Length; i++)
        {
            // A for loop shares one variable among its closures. Without this copy each callback
            // would use the final value, 50, and index past the array.
            int index = i;
            // Delays cycle through seven values (0 to 0.6 s) and intervals through five (0.1 to
            // 0.5 s), so the first 35 timers cover each pairing.
            host.Engine.Routines.InvokeRepeating(() => calls[index]++, 0.1f * (i % 7), 0.1f * (1 + i % 5));
        }

        // Far-off calls cancelled in bulk leave the due ones as they were.
        for (int i = 0; i < 500; i++)
        {
            // Adding 1000 makes any stray run stand out in timer 0's count.
            host.Engine.Routines.Invoke(() => calls[0] += 1000, 100f).Cancel();
        }

        host.Engine.Frames(30);

        for (int i = 0; i < calls.Length; i++)
        {
            float interval = 0.1f * (1 + i % 5);
            float delay = 0.1f * (i % 7);
            // One call at the delay, then one per whole interval left in the 3 s. For timer 8 the
            // delay is 0.1 and the interval 0.4, so 2.9 / 0.4 = 7.25 gives 1 + 7 = 8. The 1e-4
            // keeps rounding from losing a call that falls exactly on the last frame.
            int expected = 1 + (int)Math.Floor((3.0f - delay + 1e-4f) / interval);
            Assert.True(expected == calls[i], $"timer {i}: {calls[i]} calls, {expected} expected");
        }
    }

    /// <summary>
    /// Logs its name in the step after the wait, so an entry in the log shows that the instruction
    /// has ended.
    /// </summary>
    private static IEnumerator Wait(object instruction, string name, List<string> log)
    {
        yield return instruction;
        log.Add(name);
    }
}
