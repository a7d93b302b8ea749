using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.UI;

/// <summary>
/// One frame of a paused endless battle with its battle screen and three reloading ability buttons,
/// against the same battle with the battle screen taken away: the difference is what the screen costs a
/// frame when nothing it shows changes. Paused, so that the battle does not grow from one frame to the next.
/// </summary>
[MemoryDiagnoser]
public class BattleScreenFrameBenchmark
{
    // Strong enough to stand the first seconds of the battle unharmed.
    private const string Upgrades = "{\"BlasterPower\":30,\"BlasterRateOfFire\":20,\"HardArmor\":60,\"RepairDrones\":30,\"GuidanceSystem\":15}";

    private BattleSceneHost _game = null!;
    private GameEngine _engine = null!;

    [Params(true, false)]
    public bool WithScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BattleSceneHost(new MemorySaver
        {
            UpgradesJson = Upgrades,
            AbilitiesJson = "{\"EmmyImpulse\":0,\"ReloadMaster\":0,\"SuperNova\":0}",
            AbilitySlotsJson = "[\"EmmyImpulse\",\"ReloadMaster\",\"SuperNova\"]",
        });
        _engine = _game.Host.Engine;
        GameEpisode episode = _game.StartBattle(GameMod.Unlimited);
        _game.Host.RealSeconds(2f);

        // Every button shows a part-filled pie that the screen checks each frame.
        foreach (Ability ability in episode.ActiveAbilities)
        {
            ability.SelectedToActivate();
        }

        _game.Host.RealSeconds(2f);
        episode.SetGameSpeed(GameEpisode.PauseGameSpeed);

        if (!WithScreen)
        {
            _engine.Find(GameSceneUIBehaviour.ObjectName)?.Destroy();
        }

        _game.Host.Frames(120);
    }

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
