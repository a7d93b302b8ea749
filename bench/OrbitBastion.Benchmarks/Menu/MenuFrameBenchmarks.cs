using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Menu;

/// <summary>
/// The menu with its workshop and card shop attached, on the shipped levels: a frame where the player
/// does nothing, and a round of its tabs (start screen, workshop, card shop) each laid out and drawn.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private MenuGame _game = null!;
    private MenuSceneUIBehaviour _menu = null!;
    private Button[] _tabs = [];

    [GlobalSetup]
    public void Setup()
    {
        _game = MenuGame.ReturningPlayer(levelsCount: null);
        _game.UntilMenuShown();
        _game.Host.RealSeconds(1f);
        _menu = _game.Host.Engine.Find("UIDocument")!.GetComponent<MenuSceneUIBehaviour>()!;
        _tabs = [.. new[] { "upgrade-shop-button", "card-shop-button", "start-screen-button" }.Select(name => (Button)_game.Host.Find(name))];
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Nothing pressed: the frame loop over the menu scene and its documents.</summary>
    [Benchmark]
    public void IdleFrame() => _game.Host.Frames(1);

    /// <summary>Each tab shown in turn, one frame each.</summary>
    [Benchmark]
    public void TabRound()
    {
        foreach (Button tab in _tabs)
        {
            _menu.ShowScreenOfButton(tab);
            _game.Host.Frames(1);
        }
    }
}
