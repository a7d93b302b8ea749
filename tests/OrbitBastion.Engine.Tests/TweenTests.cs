/*
 * Checks how tweens move values over time: easing, loops, paths, clocks, running order, reuse and
 * the ways a tween can end. Each test makes tweens through the engine's Tweens service, steps
 * frames of 0.1 s and compares positions, logs or counts with worked-out values. A one-second
 * tween therefore takes ten frames. By default a finished tween is removed and its instance may be
 * handed out again, while one set not to auto-kill stays with its holder and can be paused,
 * retargeted and restarted.
 */
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;

namespace OrbitBastion.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The second value is the eased share of the way at half time: InQuad gives 0.5 * 0.5 = 0.25,
    /// and OutQuad mirrors it as 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void A_move_is_eased_half_way_and_lands_on_its_target(Ease ease, float expectedHalfWay)
    {
        using var host = TestEngine.Create();
        SceneObject ship = host.Engine.CreateObject("ship");
        bool completed = false;
        host.Engine.Tweens.Move(ship.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(ease).OnComplete(() => completed = true);

        host.Engine.Frames(5);
        Assert.Equal(expectedHalfWay * 10f, ship.Position.X, 3);
        Assert.False(completed);

        host.Engine.Frames(5);
        Assert.Equal(10f, ship.Position.X, 4);
        Assert.True(completed);
        // A completed tween leaves the active set in the frame it completes.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// At a fifth of the time InOutQuad gives 2 * 0.2 * 0.2 = 0.08, and at four fifths 1 - 2 * 0.2
    /// * 0.2 = 0.92. OutQuad gives 1 - 0.8 * 0.8 = 0.36 and 1 - 0.2 * 0.2 = 0.96.
    /// </summary>
    [Theory]
    // Off the midpoint, where the two halves of an in-out curve and a reversed in or out curve part ways.
    [InlineData(Ease.Linear, 0.2f, 0.8f)]
    [InlineData(Ease.InQuad, 0.04f, 0.64f)]
    [InlineData(Ease.OutQuad, 0.36f, 0.96f)]
    [InlineData(Ease.InOutQuad, 0.08f, 0.92f)]
    public void A_move_follows_its_ease_at_a_fifth_and_four_fifths_of_the_way(Ease ease, float atFifth, float atFourFifths)
    {
        using var host = TestEngine.Create();
        SceneObject ship = host.Engine.CreateObject("ship");
        host.Engine.Tweens.Move(ship.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(ease);

        host.Engine.Frames(2);
        Assert.Equal(atFifth * 10f, ship.Position.X, 3);
        host.Engine.Frames(6);
        Assert.Equal(atFourFifths * 10f, ship.Position.X, 3);
    }

    [Fact]
    public void Tweens_run_in_the_order_they_were_made_however_they_pause_and_play_again()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        var log = new List<string>();
        // Makes a ten-second tween that logs its name at each update. It outlasts the few frames
        // stepped here, so entries go missing from the log through pausing and not through
        // completion.
        Tween Kept(string name) => engine.Tweens.Move(engine.CreateObject(name).Transform, Vector3.UnitX, 10f)
            .SetAutoKill(false).OnUpdate(() => log.Add(name));
        Tween first = Kept("first");
        Tween second = Kept("second");
        Tween third = Kept("third");
        Tween fourth = Kept("fourth");
        first.Pause();
        third.Pause();
        engine.Frames(1);
        Assert.Equal(["second", "fourth"], log);

        // Played again, an older tween keeps its place ahead of the younger ones.
        log.Clear();
        third.Play();
        first.Play();
        engine.Frames(1);
        Assert.Equal(["first", "second", "third", "fourth"], log);

        // Started by a tween's update: one further on still runs this frame, one already passed waits, one made now waits.
        first.Pause();
        fourth.Pause();
        engine.Frames(1);
        log.Clear();
        // Setting OnUpdate replaces the earlier callback, so second is still logged once per
        // frame.
        second.OnUpdate(() =>
        {
            log.Add("second");
            first.Play();
            fourth.Play();
            engine.Tweens.Value(0f, 1f, 1f, _ => log.Add("made"));
        });
        engine.Frames(1);
        // The place of first had already been passed when it was played, and the new value tween
        // also waits, but fourth was still ahead and ran.
        Assert.Equal(["second", "third", "fourth"], log);
        log.Clear();
        // Puts the plain callback back, as the other one would make a further tween in each frame.
        second.OnUpdate(() => log.Add("second"));
        engine.Frames(1);
        // Now first is back in its old place, and the tween made last frame runs last as the
        // youngest.
        Assert.Equal(["first", "second", "third", "fourth", "made"], log);
    }

    [Fact]
    public void A_finished_tween_made_anew_in_the_same_frame_runs_once_from_the_next_frame_in_its_new_place()
    {
        using var host = TestEngine.Create();
        GameEngine engine = host.Engine;
        var log = new List<string>();
        // Shorter than one frame, so it finishes in the first step and is free for reuse before
        // the next tween's callback runs.
        Tween done = engine.Tweens.Value(0f, 1f, 0.05f, _ => log.Add("short"));
        Tween? remade = null;
        engine.Tweens.Value(0f, 1f, 1f, _ =>
        {
            log.Add("long");
            // The callback runs in every frame, and the null check limits it to making one tween.
            remade ??= engine.Tweens.Value(0f, 1f, 1f, _ => log.Add("new"));
        });

        engine.Frames(1);
        Assert.Equal(["short", "long"], log);

        // The pool handed the finished one out again: it now comes after the tween that made it.
        log.Clear();
        engine.Frames(1);
        // The instance is the same but its callback is new, so the log shows "new" and no further
        // "short".
        Assert.Same(done, remade);
        Assert.Equal(["long", "new"], log);
    }

    [Fact]
    public void A_killed_kept_tween_is_never_handed_to_someone_else()
    {
        using var host = TestEngine.Create();
        SceneObject music = host.Engine.CreateObject("music");
        SceneObject shot = host.Engine.CreateObject("shot");
        // With auto-kill off the caller may go on using the reference, so the pool must not give
        // this instance to anyone else, even once it is killed.
        Tween kept = host.Engine.Tweens.Move(music.Transform, Vector3.UnitX, 1f).SetAutoKill(false);
        host.Engine.Tweens.KillAll();

        Tween next = host.Engine.Tweens.Move(shot.Transform, Vector3.UnitY, 1f);
        // Restarting a killed tween has no effect. Had the instance been reused, this call would
        // have changed the shot's move instead.
        kept.ChangeValues(Vector3.Zero, Vector3.UnitX, 1f).Restart();
        host.Engine.Frames(10);

        Assert.NotSame(kept, next);
        Assert.False(kept.IsActive);
        // KillAll ran before any frame, so the object is still where it was created.
        Assert.Equal(Vector3.Zero, music.Position);
        Assert.Equal(Vector3.UnitY, shot.Position);
    }

    [Fact]
    public void A_real_time_tween_ignores_the_pause_and_a_game_time_tween_waits()
    {
        using var host = TestEngine.Create();
        SceneObject text = host.Engine.CreateObject("text");
        SceneObject shot = host.Engine.CreateObject("shot");
        host.Engine.Tweens.Move(text.Transform, Vector3.UnitY, 1f).SetEase(Ease.Linear).SetUpdate(TimeMode.Real);
        host.Engine.Tweens.Move(shot.Transform, Vector3.UnitY, 1f).SetEase(Ease.Linear);

        host.Engine.Time.TimeScale = 0f;
        // One real second passes and no game time, so the real-time tween finishes and the other
        // hasn't moved.
        host.Engine.Frames(10);

        Assert.Equal(1f, text.Position.Y, 4);
        Assert.Equal(0f, shot.Position.Y, 4);
    }

    [Fact]
    public void One_kept_tween_is_retargeted_from_where_the_object_stands_and_played_again()
    {
        using var host = TestEngine.Create();
        SceneObject enemy = host.Engine.CreateObject("enemy");
        int completions = 0;
        Tween movement = host.Engine.Tweens.Move(enemy.Transform, new Vector3(4f, 0f, 0f), 1f)
            .SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        host.Engine.Frames(5);
        Assert.Equal(2f, enemy.Position.X, 3);

        // Starting from the current position avoids a jump back to the origin. Ease, callback and
        // the auto-kill setting carry over from the first setup.
        movement.ChangeValues(enemy.Position, new Vector3(2f, 6f, 0f), 2f).Restart();
        host.Engine.Frames(10);
        // Ten frames are half of the new two-second duration, so y is half of 6.
        Assert.Equal(3f, enemy.Position.Y, 3);
        host.Engine.Frames(10);

        Assert.Equal(new Vector3(2f, 6f, 0f), enemy.Position);
        // The first run was cut short at its middle, so only the second one counts as completed.
        Assert.Equal(1, completions);
        // A kept tween still counts as active after it completes, ready for another restart.
        Assert.True(movement.IsActive);
        Assert.Equal(1, host.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// Restart ends each pass at 10. Yoyo turns back on every second pass, so two loops end at 0
    /// and three at 10. Incremental adds 10 per pass, giving 30 after three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float expectedEnd)
    {
        using var host = TestEngine.Create();
        SceneObject marker = host.Engine.CreateObject("marker");
        Tween tween = host.Engine.Tweens.Move(marker.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        // One frame more than the loops need, so rounding in the summed steps can't leave the last
        // loop unfinished.
        host.Engine.Frames(10 * loops + 1);

        Assert.Equal(expectedEnd, marker.Position.X, 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_shortest_rotation_turns_through_the_smaller_angle()
    {
        using var host = TestEngine.Create();
        SceneObject turret = host.Engine.CreateObject("turret");
        turret.Transform.Rotation = 350f;
        host.Engine.Tweens.Rotate(turret.Transform, 10f, 1f).SetEase(Ease.Linear);
        host.Engine.Frames(5);

        // From 350 to 10 the short way is 20 degrees forward, so the middle is 360. The long way
        // back would pass 180. The angle is read as it stands, not wrapped to 0.
        Assert.Equal(360f, turret.Transform.Rotation, 3);
    }

    [Fact]
    public void A_path_passes_its_points_at_constant_speed_facing_ahead()
    {
        using var host = TestEngine.Create();
        SceneObject ship = host.Engine.CreateObject("ship");
        var path = new CatmullRomPath();
        path.Build([Vector3.Zero, new Vector3(0f, 5f, 0f), new Vector3(0f, 10f, 0f)]);
        // The points lie on a straight line, so the curve's length is simply the distance of 10.
        Assert.Equal(10f, path.Length, 3);

        host.Engine.Tweens.Path(ship.Transform, path, 2f).SetEase(Ease.Linear).SetLookAhead(0.01f);
        // Ten units in two seconds is five per second, so after one second the ship should be at
        // the middle point.
        host.Engine.Frames(10);

        Assert.Equal(5f, ship.Position.Y, 2);
        // The path runs straight up the y axis, so facing ahead means that the ship's up direction
        // is (0, 1).
        Assert.Equal(0f, ship.Transform.Up.X, 3);
        Assert.Equal(1f, ship.Transform.Up.Y, 3);
        host.Engine.Frames(10);
        Assert.Equal(10f, ship.Position.Y, 3);
    }

    [Fact]
    public void Destroying_the_target_or_killing_all_stops_tweens_without_completing_them()
    {
        using var host = TestEngine.Create();
        SceneObject first = host.Engine.CreateObject("first");
        SceneObject second = host.Engine.CreateObject("second");
        int completions = 0;
        host.Engine.Tweens.Move(first.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        host.Engine.Tweens.Move(second.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        // Has no target object, so destroying an object can't end it, but KillAll must.
        host.Engine.Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completions++);

        first.Destroy();
        host.Engine.Frames(1);
        // Just the destroyed object's tween is gone, leaving the other move and the value tween.
        Assert.Equal(2, host.Engine.Tweens.ActiveCount);

        host.Engine.Tweens.KillAll();
        // Twice the tweens' duration, so any that had survived would have completed and been
        // counted.
        host.Engine.Frames(20);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_value_tween_reports_every_value_and_ends_on_the_last()
    {
        using var host = TestEngine.Create();
        var values = new List<float>();
        host.Engine.Tweens.Value(1f, 0f, 0.3f, values.Add).SetEase(Ease.Linear);
        host.Engine.Frames(4);

        // The 0.3 s take three frames, and the fourth adds nothing. The starting value 1 isn't
        // reported, so the values run about 0.67, 0.33 and 0.
        Assert.Equal(3, values.Count);
        Assert.Equal(0f, values[^1], 4);
        Assert.True(values[0] > values[1]);
    }
}
