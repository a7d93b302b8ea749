using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.UI;

/// <summary>
/// One frame of a paused endless battle in which a label of the battle screen changes, with and without
/// the pad's focus ring on a button: the difference is what following the focus costs a frame when the
/// screen was drawn anew (its buttons are looked for again then).
/// </summary>
[MemoryDiagnoser]
public class FocusRingFrameBenchmark
{
    private BattleSceneHost _game = null!;
    private GameEngine _engine = null!;
    private TextElement _credits = null!;
    private bool _odd;

    [Params(true, false)]
    public bool RingShown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BattleSceneHost(new MemorySaver
        {
            AbilitiesJson = "{\"EmmyImpulse\":0,\"ReloadMaster\":0,\"SuperNova\":0}",
            AbilitySlotsJson = "[\"EmmyImpulse\",\"ReloadMaster\",\"SuperNova\"]",
        });
        _engine = _game.Host.Engine;
        GameEpisode episode = _game.StartBattle(GameMod.Unlimited);
        _game.Host.RealSeconds(1f);
        episode.SetGameSpeed(GameEpisode.PauseGameSpeed);
        _credits = (TextElement)_game.Host.Find("credits-value");
        if (RingShown)
        {
            _engine.Input.SetPad(new PadState(true, PadButtons.DPadRight));
            _game.Host.Frames(1);
            _engine.Input.SetPad(new PadState(true));
        }

        _game.Host.Frames(120);
    }

    [Benchmark]
    public void Frame()
    {
        _odd = !_odd;
        _credits.Text = _odd ? "41" : "42";
        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
