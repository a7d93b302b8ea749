using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.TestKit;

/// <summary>
/// A launched game with a fresh player profile and shop, in the menu or in an empty battle scene, for
/// opening one screen and playing it by its buttons.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    public ScreenHost(bool inBattle = false, int seed = 12345)
    {
        Host = new HeadlessHost(seed);
        State = Host.LaunchGame();
        State.LoadAbilityConfigs = () => TestAbilityConfigs.All;
        Player = new Player(new MemorySaver());
        State.Player = Player;
        State.AbilityController = new AbilityController();
        State.ShopStorage = new Game.Economy.Shop.ShopStorage();
        // A screen on its own: no first-run tutorial, and the menu's start screen is gone before it opens.
        Host.Engine.Preferences.SetInt("TutorialShown", 1);
        Host.Engine.Preferences.SetInt("UnlimitedModUnlockedModalShown", 1);
        Host.Until(() => Game.UI.Loading.StartLoadingScreenController.loadingScreenObject is null, 5f, "the start screen to go");
        Host.Engine.Find("UIDocument")?.SetActive(false);
        if (inBattle)
        {
            Host.Engine.Scenes.LoadScene((int)SceneCodes.Game);
            Host.Frames(1);

            // The screen under test stands alone: the battle screen and the screens before it go, untouched.
            foreach (string name in (ReadOnlySpan<string>)[GameSceneUIBehaviour.ObjectName, nameof(AbilityReceivedScreenUIBehaviour), nameof(AbilitiesSelectScreenUIBehaviour)])
            {
                Host.Engine.Find(name)?.Destroy();
            }

            GameController.Find(Host.Engine)?.Episode?.Resume();
            Host.Frames(1);
        }
    }

    public HeadlessHost Host { get; }

    public AppState State { get; }

    public Player Player { get; }

    /// <summary>Opens <paramref name="layoutPath"/> as a screen driven by <typeparamref name="T"/> and lays it out.</summary>
    public T Open<T>(string layoutPath)
        where T : UIBehaviour, new()
    {
        T screen = Common.CreateScreen<T>(layoutPath);
        Host.Frames(2);
        return screen;
    }

    /// <summary>The text of a label by name on the shown documents.</summary>
    public string Text(string name, string? className = null) => ((TextElement)Host.Find(name, className)).Text;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
