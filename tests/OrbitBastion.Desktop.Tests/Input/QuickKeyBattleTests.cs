/*
 * Checks that key taps which begin and end between two frames are each counted, by sending them
 * through WindowInput into a running battle and reading the speed after one frame.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>Speed keys tapped faster than the frames come, through the window's own input path.</summary>
[Collection(GameStaticsUsers.Name)]
public sealed class QuickKeyBattleTests
{
    [Fact]
    public void Three_taps_of_minus_between_two_frames_lower_the_speed_three_steps_and_two_of_plus_raise_it_two()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Levels, 1);
        using var input = new WindowInput(game.Host);
        Assert.Equal(GameEpisode.DefaultGameSpeed, episode.GameSpeed);

        // Each tap is already released when the frame runs, so neither the held state nor a single
        // pressed flag would give three steps.
        for (int i = 0; i < 3; i++)
        {
            input.Key('-', down: true);
            input.Key('-', down: false);
        }

        input.Frame();
        Assert.Equal(GameEpisode.DefaultGameSpeed - (3 * GameEpisode.GameSpeedChangeStep), episode.GameSpeed);

        input.Key('=', down: true);
        input.Key('=', down: false);
        input.Key('=', down: true);
        input.Key('=', down: false);
        input.Frame();
        // Three steps down and two up leave the speed one step below the default.
        Assert.Equal(GameEpisode.DefaultGameSpeed - GameEpisode.GameSpeedChangeStep, episode.GameSpeed);
        // The engine's time scale has to follow the episode's speed, or the battle would not run
        // at the speed it reports.
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }
}
