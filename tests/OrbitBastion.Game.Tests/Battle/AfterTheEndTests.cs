using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Battle;

/// <summary>An ended battle stays ended: behind the result panel no wave, income, record or boss moves on.</summary>
public sealed class AfterTheEndTests
{
    [Theory]
    [InlineData(GameMod.Unlimited, 1, false)]
    // Far beyond a new profile: lost long before its last wave and its boss, so a loop left running would bring both.
    [InlineData(GameMod.Levels, 16, false)]
    // Won while the last wave's time still runs: its pause would pay the wave income behind the panel.
    [InlineData(GameMod.Levels, 1, true)]
    public void Nothing_changes_for_a_minute_of_game_time_after_a_battle_ends(GameMod mode, int level, bool won)
    {
        // In the level mode the player stands at that level, so its waves count towards the saved record.
        // Income after every wave, so that a pause behind the panel would show in the bank.
        using var game = new BattleSceneHost(new MemorySaver
        {
            LevelStatisticsJson = $"{{\"TargetLevelNumber\":{level},\"TargetLevelCompletedWaves\":0}}",
            UpgradesJson = "{\"CollectingCreditsAfterWave\":5,\"CollectingPalladiumAfterWave\":5}",
            AccessLevelsJson = "{\"Economy\":3}",
        });
        GameEpisode episode = game.StartBattle(mode, level);
        int bossWaves = 0;
        episode.WaveGenerator.BossWaveStarted += _ => bossWaves++;
        game.Host.Until(() => episode.IsGameEpisodeEnd, 3600f, "the end of the battle");
        Assert.Equal(won, episode.Defender.IsAlive);
        Assert.True(won || episode.Statistics.MaxWave < episode.LevelConfig.TotalWaveCount || mode == GameMod.Unlimited);

        var before = Snapshot(game, episode);
        game.Host.RealSeconds(60f);
        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);

        Assert.Equal(before, Snapshot(game, episode));
        Assert.False(episode.WaveGenerator.IsRunning);
        Assert.Equal(0, bossWaves);
        Assert.False(game.Host.Engine.Find(GameSceneUIBehaviour.ObjectName)!.GetComponent<GameSceneUIBehaviour>()!.BossHintShown);

        // The panel, the record and the bank tell one story.
        Assert.Equal(episode.Statistics.MaxWave.ToString(CultureInfo.InvariantCulture), ((Label)game.Host.Find("game_end_result_wave_value")).Text);
        if (mode == GameMod.Unlimited)
        {
            Assert.Equal(episode.Statistics.MaxWave, game.Player.GlobalStatistics.MaxWave);
        }
        else if (won)
        {
            Assert.Equal(level + 1, game.Player.LevelStatistics.TargetLevelNumber);
        }
        else
        {
            Assert.Equal(episode.Statistics.MaxWave - 1, game.Player.LevelStatistics.TargetLevelCompletedWaves);
        }
    }

    private static (int Wave, int MaxWave, int Kills, long PalladiumReceived, long Credits, long Palladium, int RecordWave, int CompletedWaves, int TargetLevel) Snapshot(BattleSceneHost game, GameEpisode episode) =>
        (episode.WaveGenerator.WaveNumber,
            episode.Statistics.MaxWave,
            episode.Statistics.EnemiesDestroyed,
            episode.Statistics.PalladiumReceived,
            game.Player.GetCurrencyCount(Currency.Credits),
            game.Player.GetCurrencyCount(Currency.Palladium),
            game.Player.GlobalStatistics.MaxWave,
            game.Player.LevelStatistics.TargetLevelCompletedWaves,
            game.Player.LevelStatistics.TargetLevelNumber);
}
