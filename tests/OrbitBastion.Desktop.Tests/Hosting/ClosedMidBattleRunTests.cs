using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.Abilities;

namespace OrbitBastion.Desktop.Tests.Hosting;

/// <summary>The player closes the real window by its frame in the middle of a battle.</summary>
[Collection(WindowedRuns.Name)]
public sealed class ClosedMidBattleRunTests
{
    [Fact]
    public void Closing_the_window_in_a_battle_records_the_run_as_left_in_the_history()
    {
        using var desktop = VirtualDesktop.Start(1280, 1024);
        string data = Directory.CreateTempSubdirectory("orbit-bastion-closed-battle-").FullName;
        try
        {
            var open = System.Diagnostics.Stopwatch.StartNew();
            // Past the ability screen: a battle closed there, before it began, is no run.
            using (var game = new WindowedGame(desktop, data, "--battle", "--level", "1", "--seed", "7", "--tap", AbilitiesSelectScreenUIBehaviour.CloseButtonName))
            {
                // Closed once the battle is on, its first wave in: a loaded machine may take many seconds to get there.
                game.UntilLogged(AbilitiesBehaviour.BattleBegunLog, 1, patience: TimeSpan.FromMinutes(2));
                game.CloseByFrame();
            }

            open.Stop();

            var log = new Log();
            var memory = new MemoryLogSink();
            log.AddSink(memory);
            List<RunRecord> runs = new LocalStorage(LocalStorage.DBPathIn(data), log).ReadRecentRuns(10);
            RunRecord run = Assert.Single(runs);
            Assert.Equal((RunEnding.Left, 1, 1), (run.Ending, run.Level, run.Waves));
            // The game's clock follows its frames, which a loaded machine slows and the first seconds spend on
            // loading: some of the battle was played, and never more than the window was open.
            Assert.InRange(run.RealSeconds, 0.01, open.Elapsed.TotalSeconds);
            Assert.DoesNotContain(memory.Entries, e => e.Level != LogLevel.Information);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }
}
