/*
 * Tests the upgrade screen on the same layout in its two settings: the menu, where palladium opens
 * access levels, and a battle, where credits buy temporary levels. Each test makes a ScreenHost,
 * sets the player's money, opens UpgradeButtonsBehaviour and then works through taps. Results are
 * read both from the UI tree and from the player's data, so a label that lags behind the model is
 * caught.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Workshop;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Workshop;

public sealed class WorkshopTests
{
    /// <summary>
    /// One layout serves menu and battle alike; the differences come from the inBattle flag of the
    /// ScreenHost.
    /// </summary>
    private const string Layout = "UIToolkit/WorkshopScreen";

    /// <summary>
    /// Keeps the order of the tree, so callers can check positions as well as presence. Buttons
    /// without a name are left out.
    /// </summary>
    private static List<string> ButtonNames(ScreenHost screens, string container) =>
        [.. screens.Host.Find(container).Query<Button>().Select(b => b.Name).Where(n => n.Length > 0)];

    [Fact]
    public void A_new_profile_in_the_menu_lists_the_starting_products_and_the_next_access_level_of_each_group()
    {
        using var screens = new ScreenHost();
        screens.Open<UpgradeButtonsBehaviour>(Layout);

        // Each product gives two names, its icon button and then its buy button, and the offer for
        // the next access level closes the list: 2 × 2 + 1 = 5.
        Assert.Equal(["upgrade__button-main-icon-button", "upgrade_button_BlasterPower", "upgrade__button-main-icon-button", "upgrade_button_BlasterRateOfFire", "attack-unlock-upgrade-button"],
            ButtonNames(screens, "attack-upgrade-buttons-container"));
        Assert.Equal(2, screens.Host.Find("protection-upgrade-buttons-container").Query(className: "upgrade__button").Count);
        // The economy group has no products yet, but its unlock button is there, as the price of
        // 100 below shows.
        Assert.Empty(screens.Host.Find("economy-upgrade-buttons-container").Query(className: "upgrade__button"));
        // The prices stand in the order of the group names in the next array: attack 250,
        // protection 1000, economy 100.
        Assert.Equal(
            ["250", "1000", "100"],
            new[] { "attack", "protection", "economy" }.Select(g => ((Button)screens.Host.Find(g + "-unlock-upgrade-button")).Q<Label>(className: "unlock-upgrade-button__value-text").Text));
        Assert.Contains(Common.LockIconClass, screens.Host.Find("ability-upgrade-button").Children.SelectMany(c => c.GetClasses()));

        // Tabs: the protection tab shows its body and marks the others inactive.
        screens.Host.Tap("protection-upgrade-button");
        Assert.True(screens.Host.IsShown("protection-upgrade-buttons-tab"));
        Assert.False(screens.Host.IsShown("attack-upgrade-buttons-tab"));
        Assert.Contains(UIBehaviour.NotActiveClass, screens.Host.Find("attack-upgrade-button").GetClasses());
    }

    [Fact]
    public void Unlocking_attack_level_two_appends_its_upgrades_and_presents_both_in_order()
    {
        using var screens = new ScreenHost();
        // Enough palladium for both unlocks, so that price never stops a purchase in this test.
        screens.Player.EarnPrice(new Price(Currency.Palladium, 100_000));
        screens.Open<UpgradeButtonsBehaviour>(Layout);
        screens.Host.Tap("attack-unlock-upgrade-button");
        Assert.Equal(Locale.__("upgrade_product_title_guidance_system"), screens.Text("", "confirm-dialog-title-label"));
        // The dialog for the first unlock has to be closed before the next tap, as a modal over
        // the screen would take it.
        screens.Host.Tap("", "button-green");
        long before = screens.Player.GetCurrencyCount(Currency.Palladium);
        // Read before the purchase, because afterwards the shop storage names the following level
        // with its own price.
        long price = screens.State.ShopStorage!.GetNextAccessLevelProduct(UpgradeGroup.Attack)!.Price.Value;

        screens.Host.Tap("attack-unlock-upgrade-button");
        List<string> names = ButtonNames(screens, "attack-upgrade-buttons-container");
        Assert.Equal(
            ["upgrade_button_BlasterPower", "upgrade_button_BlasterRateOfFire", "upgrade_button_GuidanceSystem", "upgrade_button_CriticalShot", "upgrade_button_CriticalAttackPower"],
            names.Where(n => n.StartsWith(BuyUpgradeElement.BuyButtonNamePrefix, StringComparison.Ordinal)));
        // The bought offer left; the next level's offer, when there is one, follows the new products.
        bool hasNext = screens.State.ShopStorage!.GetNextAccessLevelProduct(UpgradeGroup.Attack) is not null;
        // Both outcomes are accepted, so the test holds whether or not the shop has another attack
        // level: one offer at the very end, or none.
        Assert.Equal(hasNext ? 1 : 0, names.Count(n => n == "attack-unlock-upgrade-button"));
        Assert.True(!hasNext || names[^1] == "attack-unlock-upgrade-button");
        Assert.Equal(before - price, screens.Player.GetCurrencyCount(Currency.Palladium));

        // This unlock brought two upgrades, so two dialogs follow one another, and closing the
        // first reveals the second. After the last one no modal may remain.
        Assert.Equal(Locale.__("upgrade_product_title_critical_shot"), screens.Text("", "confirm-dialog-title-label"));
        screens.Host.Tap("", "button-green");
        Assert.Equal(Locale.__("upgrade_product_title_critical_attack_power"), screens.Text("", "confirm-dialog-title-label"));
        screens.Host.Tap("", "button-green");
        Assert.False(BlankModal.DisplayedNow);
    }

    [Fact]
    public void In_a_battle_credits_buy_a_temporary_level_and_a_group_without_access_shows_the_workshop_notice()
    {
        using var screens = new ScreenHost(inBattle: true);
        // The battle's starting credits go first, so that the purchase below needs the later credits.
        screens.Player.Spend(new Price(Currency.Credits, screens.Player.GetCurrencyCount(Currency.Credits)));
        screens.Open<UpgradeButtonsBehaviour>(Layout);

        VisualElement economy = screens.Host.Find("economy-upgrade-buttons-container");
        // The notice must be the only localized label in the container, so a leftover product or
        // offer with such a label would fail here.
        Assert.Equal([Locale.__("unlock_economy_upgrades_in_workshop")], economy.Query<LocalizedLabel>().Select(l => l.Text));
        Assert.False(screens.Host.IsShown(null, UpgradeButtonsBehaviour.TabsHeaderClass));
        Assert.False(screens.Host.IsShown("ability-upgrade-button"));

        var power = screens.Player.GetUpgradeByType<BlasterPower>();
        var buy = (Button)screens.Host.Find("upgrade_button_BlasterPower");
        // With the credits spent, the button starts disabled, which gives the check after earning
        // something to change.
        Assert.False(buy.EnabledSelf);
        string before = buy.Q<Label>(className: "upgrade__button-current-value").Text;
        Assert.Equal(power.CurrentValue.ToString(System.Globalization.CultureInfo.CurrentCulture), before);

        screens.Player.EarnPrice(new Price(Currency.Credits, 1000));
        // No frame is run between earning and this check, so the button has to react to the change
        // of currency at once.
        Assert.True(buy.EnabledSelf);
        screens.Host.Tap(buy);
        // In a battle the purchase raises TemporaryLevel, and the value shown on the button must
        // follow it.
        Assert.Equal(1, power.TemporaryLevel);
        Assert.NotEqual(before, buy.Q<Label>(className: "upgrade__button-current-value").Text);
        Assert.Contains(UpgradeButtonsBehaviour.TabButtonMiniClass, screens.Host.Find("attack-upgrade-button").GetClasses());
    }

    [Fact]
    public void An_upgrade_bought_to_its_maximum_shows_the_maximum_style_with_no_cost_and_a_disabled_button()
    {
        using var screens = new ScreenHost(inBattle: true);
        screens.Player.EarnPrice(new Price(Currency.Credits, 100_000_000));
        screens.Open<UpgradeButtonsBehaviour>(Layout);
        var rate = screens.Player.GetUpgradeByType<BlasterRateOfFire>();
        var buy = (Button)screens.Host.Find("upgrade_button_BlasterRateOfFire");
        // The limit of 500 taps ends the loop even if the maximum is never reached; the assertion
        // after it then fails instead of the test hanging.
        for (int i = 0; i < 500 && !rate.IsMaximumReached; i++)
        {
            screens.Host.Tap(buy);
        }

        Assert.True(rate.IsMaximumReached);
        VisualElement element = buy.Parent!.Parent!; // the upgrade's row, around the buy button's frame
        Assert.Contains(BuyUpgradeElement.MaximumReachedClass, element.GetClasses());
        // The cost label stays in the tree with an empty text, so it can still be found by its
        // class at the maximum.
        Assert.Equal(string.Empty, buy.Q<Label>(className: "upgrade__button-current-cost").Text);
        Assert.False(buy.EnabledSelf);
    }
}
