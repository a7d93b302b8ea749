/*
 * Runs the game twice in one process and checks that static listeners, labels and open dialogs of
 * the first run do not reach the second. The first host is closed on purpose with all of them
 * still attached.
 */
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Workshop;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Core;

public class GameStaticsTests
{
    [Fact]
    public void A_new_launch_hears_none_of_the_last_runs_listeners_and_inherits_none_of_its_open_screens()
    {
        int heardByTheOldRun = 0;
        LocalizedLabel oldLabel;
        using (var first = new HeadlessHost())
        {
            first.LaunchGame();
            first.UntilOffThread(() => App.IsLoaded, "the first run's progress");
            // Never unsubscribed here: dropping this listener is left to the change of runs.
            Bank.AccountChanged += (_, _) => heardByTheOldRun++;
            // A label on a screen the window never took down still follows the language.
            oldLabel = new LocalizedLabel("card_information_modal_title_new_card");
            UpgradeInfoModal.ShowGroup([.. App.Player.Upgrades.Take(2)], isUnlocked: true);
            first.Frames(2);
            Assert.True(BlankModal.DisplayedNow);
            Assert.Equal(2, UpgradeInfoModal.Upgrades.Count);
            // The window closes with the dialog still open.
        }

        using var second = new HeadlessHost();
        second.LaunchGame();
        second.UntilOffThread(() => App.IsLoaded, "the second run's progress");
        // Raises the account event in the new run, which the old listener must not hear.
        App.Player.EarnPrice(new Price(Currency.Palladium, 10));
        // Taken before the language changes, so that an old label still listening would show a
        // different text.
        string oldText = oldLabel.Text;
        Locale.Configure(null, null, "de");

        Assert.Equal(0, heardByTheOldRun);
        Assert.Equal(oldText, oldLabel.Text);
        // A fresh label proves that the language did change; otherwise the unchanged old label
        // would prove nothing.
        Assert.NotEqual(oldText, new LocalizedLabel("card_information_modal_title_new_card").Text);
        Assert.False(BlankModal.DisplayedNow);
        Assert.Empty(UpgradeInfoModal.Upgrades);
    }
}
