/*
 * Follows the start of the tutorial across two launches on one save folder, then the rule that its
 * palladium is paid once. The first launch goes through the slides into the seeded battle and is
 * closed there, before the reward. The second launch reads the same folder, so it must skip the
 * slides, pay the reward that is still owed and only then show the endless-mode notice. The order
 * matters: the second half rests on the preferences and save left by the first.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Tutorial;

public sealed class TutorialFlowTests
{
    [Fact]
    public void A_new_player_is_led_through_the_slides_into_a_seeded_battle_and_a_second_start_shows_no_tutorial()
    {
        // A fresh GUID keeps this save apart from other runs, while both launches below share it.
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new MenuGame(folder))
            {
                HeadlessHost host = game.Host;
                host.Until(() => host.TryFindDisplayed<Button>(TutorialController.SlideButtonName) is not null, 10f, "the first slide");
                Assert.True(TutorialController.TutorialLaunched);
                // The key is already set at the first slide, so leaving the game halfway through
                // still counts as having been shown the tutorial.
                Assert.True(host.Engine.Preferences.HasKey(TutorialController.TutorialShownPrefsKey));
                // The endless-mode notice waits: the tutorial has the screen.
                Assert.False(host.Engine.Preferences.HasKey(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey));
                Assert.Null(host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));

                // The menu under the slides is locked: a press there changes nothing.
                host.Tap(host.Find("upgrade-shop-button"));
                Assert.True(host.Find("upgrade-shop-button-container").ClassListContains("d-none"));
                Assert.Equal("The last bastion", host.TryFindDisplayed<Label>(className: "tutorial-slide-title-label")!.Text);

                for (int slide = 1; slide <= TutorialController.SlideCount; slide++)
                {
                    host.Frames(2);
                    // The slide button has to be the marked target on each slide before it is
                    // pressed; the two frames let the guide catch up with the new slide.
                    Assert.True(host.Find(TutorialController.SlideButtonName).ClassListContains(TutorialUIModificator.TutorialTargetClass));
                    host.PressButton(TutorialController.SlideButtonName);
                }

                host.Frames(2);
                Assert.Equal((int)SceneCodes.Game, host.Engine.Scenes.ActiveScene.BuildIndex);
                Assert.Equal(TutorialController.TutorialBattleSeed, host.Engine.Random.Seed);
                // Nothing is paid on entering the battle, which is what makes the payment at the
                // second start below meaningful.
                Assert.Equal(0, game.Player.GetCurrencyCount(Currency.Palladium));
            }

            using (var again = new MenuGame(folder))
            {
                again.UntilMenuShown();
                again.Host.Frames(5);
                Assert.False(TutorialController.TutorialLaunched);
                Assert.Null(again.Host.TryFindDisplayed<Button>(TutorialController.SlideButtonName));
                // The tutorial was left before its reward: the next start pays it.
                Assert.Equal(TutorialController.FreePalladiumCount, again.Player.GetCurrencyCount(Currency.Palladium));
                Assert.True(again.Player.TutorialRewardReceived);
                // With the tutorial behind, the endless-mode notice is on screen, and only now marked as shown.
                Assert.Equal(Locale.__("unlimited_mod_unlocked_title"), again.Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text);
                Assert.True(again.Host.Engine.Preferences.HasKey(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey));
            }
        }
        finally
        {
            // Runs after both games are disposed, also when an assertion fails, so no save folder
            // is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_palladium_of_the_tutorial_is_paid_once_per_save()
    {
        // With the key set before loading, this start counts as one after the tutorial, and no
        // slides come up.
        using var game = new MenuGame(beforeLoad: state => state.Engine.Preferences.SetInt(TutorialController.TutorialShownPrefsKey, 1));
        game.Host.Frames(2);

        // Whatever the start itself has paid, two more calls must leave exactly one
        // FreePalladiumCount; a payment on each call would give at least twice that.
        TutorialController.CheckNeedRewardReceive();
        TutorialController.CheckNeedRewardReceive();
        Assert.Equal(TutorialController.FreePalladiumCount, game.Player.GetCurrencyCount(Currency.Palladium));
        Assert.True(game.Player.TutorialRewardReceived);
    }
}
