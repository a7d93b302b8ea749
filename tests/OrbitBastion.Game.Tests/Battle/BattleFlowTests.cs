/*
 * Plays a two-wave level to its end and checks the outcome. The live enemy count marks the last
 * death and the static GameEpisodeEnded event marks the end, both in real time, so their
 * difference is the pause in between.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

public sealed class BattleFlowTests
{
    [Fact]
    public void A_short_level_is_won_three_real_seconds_after_its_last_enemy_dies()
    {
        using var arena = new BattleArena();
        GameEpisode episode = arena.Start(BattleArena.FlatLevel(waves: 2));
        bool? won = null;
        double endedAt = 0;
        double lastDeathAt = 0;
        episode.EnemyController.LiveEnemyCountChanged += count =>
        {
            // The count may reach zero more than once; each time overwrites the last, so the final
            // death is what remains.
            if (count == 0)
            {
                lastDeathAt = arena.Host.Engine.Time.Real.Time;
            }
        };
        GameEpisode.GameEpisodeEnded += OnEnded;
        try
        {
            episode.WaveGenerator.StartTimer();
            arena.Host.Until(() => won is not null, 200f, "battle end");
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this arena.
            GameEpisode.GameEpisodeEnded -= OnEnded;
        }

        Assert.True(won);
        Assert.Equal(2, episode.Statistics.MaxWave);
        Assert.InRange(endedAt - lastDeathAt, 3.0 - 0.02, 3.0 + 0.02);
        Assert.Equal(1, arena.Profile.CompletedLevels);
        Assert.Equal(1f, arena.Host.Engine.Time.TimeScale);
        Assert.True(episode.Statistics.EnemiesDestroyed >= 6);

        void OnEnded(Statistics statistics, bool levelCompleted)
        {
            won = levelCompleted;
            endedAt = arena.Host.Engine.Time.Real.Time;
        }
    }
}
