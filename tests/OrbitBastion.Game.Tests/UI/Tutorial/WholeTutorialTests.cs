using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Tutorial;

/// <summary>A new player's first start, on the shipped levels, played only through the buttons the tutorial points at.</summary>
public sealed class WholeTutorialTests
{
    [Fact]
    public void A_new_player_runs_the_whole_tutorial_by_its_targets_is_paid_once_and_never_sees_it_again()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            long palladiumAtEnd;
            using (var game = new MenuGame(folder, levelsCount: null))
            {
                HeadlessHost host = game.Host;
                for (int slide = 1; slide <= TutorialController.SlideCount; slide++)
                {
                    PressTarget(host, TutorialController.SlideButtonName);
                }

                host.Until(() => App.IsGameScene, 5f, "the tutorial battle");
                Assert.Equal(TutorialController.TutorialBattleSeed, host.Engine.Random.Seed);

                // The battle stands still at each requirement, with the instruction on the pause panel.
                Button rateOfFire = host.WaitForTarget("upgrade_button_BlasterRateOfFire");
                Assert.Equal(0f, host.Engine.Time.TimeScale);
                Assert.Equal(Game.I18N.Locale.__("tutorial_required_text_blaster_rate_of_fire"), ((TextElement)host.Find("", TutorialUIModificator.PausePanelTextClass)).Text);
                int wave = App.State.GameEpisode!.WaveGenerator.WaveNumber;
                Press(host, rateOfFire);
                Assert.Equal(1, Upgrade(game, "BlasterRateOfFire").TemporaryLevel);
                Assert.True(host.Engine.Time.TimeScale > 0f);

                // The next requirement waits for the next wave.
                Button power = host.WaitForTarget("upgrade_button_BlasterPower");
                Assert.NotEqual(wave, App.State.GameEpisode!.WaveGenerator.WaveNumber);
                Press(host, power);
                PressTarget(host, TutorialController.ProtectionTabButtonName);
                PressTarget(host, "upgrade_button_HardArmor");
                double armourBought = host.Engine.Time.Game.Time;
                Button drones = host.WaitForTarget("upgrade_button_RepairDrones");
                Assert.InRange(host.Engine.Time.Game.Time - armourBought, TutorialController.WaitAfterHardArmorBuyingTime - 0.1, TutorialController.WaitAfterHardArmorBuyingTime + 0.1);
                Press(host, drones);
                Assert.All(new[] { "BlasterPower", "HardArmor", "RepairDrones" }, name => Assert.Equal(1, Upgrade(game, name).TemporaryLevel));

                // The battle is then played out; the way back to the menu is the one button left on the result.
                PressTarget(host, TutorialController.BackToMenuButtonName, maxSeconds: 600f);
                host.Until(() => host.Engine.Scenes.ActiveScene.BuildIndex == (int)SceneCodes.Menu, 5f, "the menu");
                long palladiumFromBattle = game.Player.GetCurrencyCount(Currency.Palladium);
                Assert.False(game.Player.TutorialRewardReceived);

                // The workshop dialog shows the gift under its text: the palladium icon inline, then the amount.
                TextLayout gift = host.TryFindDisplayed<Label>(className: "confirm-dialog-description-label")!.TextLayout;
                TextSegment icon = Assert.Single(gift.Segments, s => s.Sprite is not null);
                Assert.Equal("Palladium", icon.Sprite);
                Assert.Equal(" 250", string.Concat(gift.Segments.Where(s => s.Line == icon.Line && s.Sprite is null).Select(s => gift.DisplayText.Substring(s.Start, s.Length))));
                Assert.NotNull(host.Engine.Resources.FindFile(host.Engine.UI.Assets.InlineSprite("Palladium")!));

                PressTarget(host, className: "confirm-dialog-buttons-row");
                Assert.Equal(palladiumFromBattle + TutorialController.FreePalladiumCount, game.Player.GetCurrencyCount(Currency.Palladium));
                PressTarget(host, TutorialController.WorkshopTabButtonName);
                PressTarget(host, TutorialController.EconomyTabButtonName);
                PressTarget(host, TutorialController.EconomyUnlockButtonName);
                Assert.Equal(1, game.Player.GetCurrentAccessLevel(UpgradeGroup.Economy));
                PressTarget(host, className: "confirm-dialog-buttons-row");
                PressTarget(host, TutorialController.StartScreenButtonName);
                PressTarget(host, className: "confirm-dialog-buttons-row");
                host.Frames(3);

                Assert.False(TutorialController.TutorialLaunched);
                Assert.Null(host.Engine.Find(TutorialController.ObjectName));
                // Only now, with the menu free, comes the notice that the endless mode is open.
                Assert.Equal(Locale.__("unlimited_mod_unlocked_title"), host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text);
                // It stands where the last dialog stood: the player's next tap, on a menu button, is not lost to it.
                host.PressButton(Game.UI.Menu.MenuSceneUIBehaviour.StatisticsButtonName);
                host.Frames(2);
                Assert.True(host.IsShown(Game.UI.RunHistory.StatisticsScreen.ScreenName), "The first tap on Statistics did not open it.");
                Assert.Null(host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));
                host.PressButton(Game.UI.RunHistory.StatisticsScreen.CloseButtonName);
                host.Frames(2);
                Assert.False(BlankModal.DisplayedNow);
                // Every button of the menu works again.
                host.PressButton("card-shop-button");
                Assert.NotNull(host.TryFindDisplayed<VisualElement>("card-shop-button-container"));
                palladiumAtEnd = game.Player.GetCurrencyCount(Currency.Palladium);
                game.Player.SaveGame();
            }

            using (var again = new MenuGame(folder, levelsCount: null))
            {
                again.UntilMenuShown();
                again.Host.Frames(5);
                Assert.False(TutorialController.TutorialLaunched);
                Assert.Null(again.Host.TryFindDisplayed<Button>(TutorialController.SlideButtonName));
                Assert.Equal(palladiumAtEnd, again.Player.GetCurrencyCount(Currency.Palladium));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Game.Economy.Upgrades.Upgrade Upgrade(MenuGame game, string name) => game.Player.Upgrades.Single(u => u.Name == name);

    // Waits until the tutorial points at the button (by name, or the first button of a dialog row) as the
    // only button the player may press, and presses it.
    private static void PressTarget(HeadlessHost host, string? name = null, string? className = null, float maxSeconds = 30f) =>
        Press(host, host.WaitForTarget(name, className, maxSeconds));

    private static void Press(HeadlessHost host, Button button)
    {
        host.Tap(button);
        host.Frames(2);
    }
}
