using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>
/// A new player goes through the tutorial with quick clicks (press and release before one frame) through
/// the window's own input path, and clicks beside the path on the way: nothing but the pointed-at button moves on.
/// </summary>
[Collection(GameStaticsUsers.Name)]
public sealed class QuickClickTutorialTests
{
    // false: the battle is played to its result panel; true: it is left half-way by the settings menu.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quick_clicks_follow_the_tutorial_and_no_other_button_leaves_its_script(bool leaveBySettings)
    {
        using var game = new MenuGame(levelsCount: null);
        using var input = new WindowInput(game.Host);
        HeadlessHost host = game.Host;

        // A double click on the first slide moves on by one slide only.
        Button slide = host.WaitForTarget(TutorialController.SlideButtonName);
        int stepsLeft = TutorialController.Instance!.StepsLeft;
        input.Move(WindowInput.WindowPointOf(slide));
        for (int i = 0; i < 2; i++)
        {
            input.Down(WindowInput.WindowPointOf(slide));
            input.Up(WindowInput.WindowPointOf(slide));
        }

        input.Frame();
        host.Frames(2);
        Assert.Equal(stepsLeft - 1, TutorialController.Instance!.StepsLeft);
        Assert.Equal("tutorial_slide_2_title", host.TryFindDisplayed<LocalizedLabel>(className: "tutorial-slide-title-label")!.TranslationKey);
        Click(input, host.WaitForTarget(TutorialController.SlideButtonName));
        Click(input, host.WaitForTarget(TutorialController.SlideButtonName));
        host.Until(() => App.IsGameScene, 5f, "the tutorial battle");

        // Beside the path: another upgrade, the settings, the speed and the card shop do nothing.
        Button rateOfFire = host.WaitForTarget("upgrade_button_BlasterRateOfFire");
        foreach (string other in new[] { "upgrade_button_BlasterPower", "menu-button", "increase-game-speed-button", "decrease-game-speed-button", "card-shop-button" })
        {
            if (host.TryFindDisplayed<Button>(other) is { } button)
            {
                input.QuickClick(button);
            }
        }

        Assert.Equal(0, Upgrade(game, "BlasterPower").TemporaryLevel);
        Assert.False(BlankModal.DisplayedNow);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Click(input, rateOfFire);
        Assert.Equal(1, Upgrade(game, "BlasterRateOfFire").TemporaryLevel);

        Click(input, host.WaitForTarget("upgrade_button_BlasterPower"));
        Click(input, host.WaitForTarget(TutorialController.ProtectionTabButtonName));
        Button armour = host.WaitForTarget("upgrade_button_HardArmor");
        input.QuickClick(host.TryFindDisplayed<Button>("upgrade_button_RepairDrones")!);
        Click(input, armour);
        host.Frames(30);
        Assert.Equal(0, Upgrade(game, "RepairDrones").TemporaryLevel);
        Click(input, host.WaitForTarget("upgrade_button_RepairDrones"));
        Assert.All(new[] { "BlasterRateOfFire", "BlasterPower", "HardArmor", "RepairDrones" }, name => Assert.Equal(1, Upgrade(game, name).TemporaryLevel));

        if (leaveBySettings)
        {
            // With the purchases done every button works again: the settings menu's way out is one.
            host.Frames(5);
            input.QuickClick(host.TryFindDisplayed<Button>("menu-button")!);
            input.QuickClick(host.TryFindDisplayed<Button>("menu__exit-button")!);
        }
        else
        {
            // The result panel offers only the way back to the menu; a click where the next level would be does nothing.
            Button back = host.WaitForTarget(TutorialController.BackToMenuButtonName, maxSeconds: 600f);
            VisualElement panel = host.Find("", TutorialUIModificator.GameEndResultInfoBlockClass);
            Assert.Equal([TutorialController.BackToMenuButtonName], panel.Query<Button>().Where(PlayerDriver.IsDisplayed).Select(b => b.Name));
            input.QuickClick((Button)host.Find("game-end-result__restart-button"));
            host.Frames(10);
            Assert.True(App.IsGameScene);
            Assert.Same(back, host.WaitForTarget(TutorialController.BackToMenuButtonName));
            Click(input, back);
        }

        host.Until(() => host.Engine.Scenes.ActiveScene.BuildIndex == (int)SceneCodes.Menu, 5f, "the menu");

        // The workshop tour, however the battle was left.
        long palladium = game.Player.GetCurrencyCount(Currency.Palladium);
        Click(input, host.WaitForTarget(className: "confirm-dialog-buttons-row"));
        Assert.Equal(palladium + TutorialController.FreePalladiumCount, game.Player.GetCurrencyCount(Currency.Palladium));
        input.QuickClick(host.TryFindDisplayed<Button>("card-shop-button")!);
        Click(input, host.WaitForTarget(TutorialController.WorkshopTabButtonName));
        Click(input, host.WaitForTarget(TutorialController.EconomyTabButtonName));
        Click(input, host.WaitForTarget(TutorialController.EconomyUnlockButtonName));
        Click(input, host.WaitForTarget(className: "confirm-dialog-buttons-row"));
        Click(input, host.WaitForTarget(TutorialController.StartScreenButtonName));
        Click(input, host.WaitForTarget(className: "confirm-dialog-buttons-row"));
        host.Frames(3);

        Assert.False(TutorialController.TutorialLaunched);
        Assert.Equal(1, game.Player.GetCurrentAccessLevel(UpgradeGroup.Economy));
        // The endless-mode notice, kept back while the tutorial ran, comes now.
        Assert.Equal(Locale.__("unlimited_mod_unlocked_title"), host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text);
        if (leaveBySettings)
        {
            // A quick click beside the notice, on a menu button, both closes the notice and presses the button.
            Click(input, host.TryFindDisplayed<Button>(Game.UI.Menu.MenuSceneUIBehaviour.StatisticsButtonName)!);
            Assert.True(host.IsShown(Game.UI.RunHistory.StatisticsScreen.ScreenName), "The first click on Statistics did not open it.");
            Click(input, host.TryFindDisplayed<Button>(Game.UI.RunHistory.StatisticsScreen.CloseButtonName)!);
        }
        else
        {
            Click(input, host.Find("", "confirm-dialog-buttons-row").Q<Button>());
        }

        Assert.False(BlankModal.DisplayedNow);
        input.QuickClick(host.TryFindDisplayed<Button>("card-shop-button")!);
        Assert.NotNull(host.TryFindDisplayed<VisualElement>("card-shop-button-container"));
    }

    private static Game.Economy.Upgrades.Upgrade Upgrade(MenuGame game, string name) => game.Player.Upgrades.Single(u => u.Name == name);

    private static void Click(WindowInput input, Button button)
    {
        input.QuickClick(button);
        input.Frame();
    }
}
