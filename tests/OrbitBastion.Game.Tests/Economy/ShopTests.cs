/*
 * Exercises the shop on a throwaway player profile: which products are offered, what they cost,
 * and what buying does to balance, level and events. A ProfileHost is seeded with saved bank,
 * upgrade or access level JSON, BuildShop makes the shop over its player, and products are then
 * looked up by title. Products and player share state, so a test can change a balance or an
 * upgrade level directly and read the effect from a product it already holds. Constant upgrades
 * are paid in Palladium, temporary ones in Credits.
 */
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Economy;

public class ShopTests
{
    [Fact]
    public void A_new_profile_is_offered_the_upgrades_of_access_level_zero()
    {
        using var profile = new ProfileHost();
        ShopStorage shop = profile.BuildShop();

        // Both lists have to offer the same titles, so one set of checks runs over the two
        // methods. A null level asks for the whole group, a number for the upgrades of that access
        // level.
        foreach (Func<UpgradeGroup, int?, List<UpgradeProduct>> list in new Func<UpgradeGroup, int?, List<UpgradeProduct>>[] { shop.GetConstantProductsOfGroup, shop.GetTemporaryUpgradeProductsOfGroup })
        {
            Assert.Equal(["BlasterPower", "BlasterRateOfFire"], list(UpgradeGroup.Attack, null).Select(p => p.Title));
            Assert.Equal(["HardArmor", "RepairDrones"], list(UpgradeGroup.Protection, null).Select(p => p.Title));
            Assert.Empty(list(UpgradeGroup.Economy, null));
            Assert.Empty(list(UpgradeGroup.Attack, 1));
        }

        Assert.All(shop.GetConstantProductsOfGroup(UpgradeGroup.Attack), p => Assert.Equal(Currency.Palladium, p.Currency));
        Assert.All(shop.GetTemporaryUpgradeProductsOfGroup(UpgradeGroup.Attack), p => Assert.Equal(Currency.Credits, p.Currency));
    }

    [Theory]
    [InlineData(false, 0, new long[] { 15, 35, 80, 150, 245 })]
    [InlineData(true, 0, new long[] { 10, 13, 19, 28, 40 })]
    [InlineData(true, 100, new long[] { 8, 10, 14, 21, 30 })]
    [InlineData(false, 40, new long[] { 14, 32, 72, 135, 220 })]
    public void Costs_follow_the_rule_and_shrink_by_the_discount(bool temporary, int cheapWeaponsLevel, long[] costs)
    {
        using var profile = new ProfileHost();
        Upgrade power = profile.Player.GetUpgradeByType<BlasterPower>();
        profile.Player.GetUpgradeByType<CheapWeapons>().ConstantLevel = cheapWeaponsLevel;
        UpgradeProduct product = Product(profile.BuildShop(), temporary, UpgradeGroup.Attack, "BlasterPower");

        var seen = new List<long>();
        for (int level = 0; level < costs.Length; level++)
        {
            // Each kind of product is priced by its own level, so only the matching one is moved.
            // The cost read at level n is the price of going to n + 1: 15 at level 0, 35 at level
            // 1.
            if (temporary)
            {
                power.TemporaryLevel = level;
            }
            else
            {
                power.ConstantLevel = level;
            }

            seen.Add(product.GetCurrentCost());
        }

        Assert.Equal(costs, seen);
    }

    [Fact]
    public void Buying_pays_the_cost_raises_the_level_and_re_prices_the_product()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 50}""" });
        UpgradeProduct product = Product(profile.BuildShop(), false, UpgradeGroup.Attack, "BlasterPower");
        var announced = new List<(float Value, long Cost)>();
        var canBuy = new List<bool>();
        product.ChangedValueAndCost += (value, cost) => announced.Add((value, cost));
        product.ChangedCanBuy += canBuy.Add;
        // The balance of 50 covers the first cost of 15.
        Assert.True(product.CanBuy);

        product.Buy();

        Assert.Equal(35, profile.Player.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(1, product.Upgrade.ConstantLevel);
        // One announcement carries the new value and the next cost together: level 1 gives 7, and
        // level 2 will cost 35.
        Assert.Equal([(7f, 35L)], announced);
        // The 35 left over is exactly the next cost, so a balance equal to the cost is enough.
        Assert.True(product.CanBuy);
        profile.Player.Spend(new Price(Currency.Palladium, 1));
        // Spending 1 leaves 34 against a cost of 35. The list holds only this one entry, so the
        // purchase itself, after which the product was still affordable, raised no event.
        Assert.Equal([false], canBuy);
    }

    [Fact]
    public void A_balance_change_only_touches_products_of_its_currency()
    {
        using var profile = new ProfileHost();
        ShopStorage shop = profile.BuildShop();
        UpgradeProduct constant = Product(shop, false, UpgradeGroup.Attack, "BlasterPower");
        UpgradeProduct temporary = Product(shop, true, UpgradeGroup.Attack, "BlasterPower");

        profile.Player.EarnPrice(new Price(Currency.Credits, 1000));
        // Credits pay for the temporary product alone. The constant one stays out of reach, as the
        // new profile has less than 15 Palladium.
        Assert.Equal((false, true), (constant.CanBuy, temporary.CanBuy));

        profile.Player.EarnPrice(new Price(Currency.Palladium, 1000));
        profile.Player.Spend(new Price(Currency.Credits, 1000));
        Assert.Equal((true, false), (constant.CanBuy, temporary.CanBuy));
    }

    [Fact]
    public void A_product_at_its_maximum_cannot_be_bought_whatever_the_balance()
    {
        // Level 39 is one short of the maximum of 40, so the first Buy is the last that may
        // succeed.
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 1000000}""", UpgradesJson = """{"BlasterRateOfFire": 39}""" });
        UpgradeProduct product = Product(profile.BuildShop(), false, UpgradeGroup.Attack, "BlasterRateOfFire");
        Assert.True(product.CanBuy);

        product.Buy();
        long balance = profile.Player.GetCurrencyCount(Currency.Palladium);
        // This call has to do nothing: neither the level nor the balance may move, though the
        // balance could pay for more.
        product.Buy();

        Assert.True(product.IsMaximumReached);
        Assert.False(product.CanBuy);
        Assert.Equal(40, product.Upgrade.ConstantLevel);
        Assert.Equal(balance, profile.Player.GetCurrencyCount(Currency.Palladium));
    }

    [Fact]
    public void A_bigger_discount_makes_a_product_affordable_without_a_balance_change()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 32}""", UpgradesJson = """{"BlasterPower": 1}""" });
        UpgradeProduct product = Product(profile.BuildShop(), false, UpgradeGroup.Attack, "BlasterPower");
        // The second level costs 35 and the balance is 32.
        Assert.False(product.CanBuy);

        profile.Player.GetUpgradeByType<CheapWeapons>().ConstantLevel = 40;

        Assert.Equal(32, product.GetCurrentCost()); // 31.5, half to even
        Assert.True(product.CanBuy);
    }

    [Fact]
    public void Buying_an_access_level_puts_its_upgrades_on_sale()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 150}""" });
        ShopStorage shop = profile.BuildShop();
        var events = new List<string>();
        shop.NewUpgradesUnlocked += unlocked => events.Add("unlocked " + string.Join(",", unlocked.Select(u => u.Name)));
        shop.AccessLevelChanged += (group, level) => events.Add($"{group} {level}");
        AccessLevelProduct offer = shop.GetNextAccessLevelProduct(UpgradeGroup.Economy)!;
        Assert.Equal(new Price(Currency.Palladium, 100), offer.Price);
        Assert.True(offer.CanBuy);

        Assert.True(offer.Buy());

        Assert.Equal(50, profile.Player.GetCurrencyCount(Currency.Palladium));
        // The unlocked upgrades are announced before the new level, so a listener to
        // AccessLevelChanged can count on having heard of them.
        Assert.Equal(["unlocked CollectingCreditsAfterWave", "Economy 1"], events);
        Assert.Equal(["CollectingCreditsAfterWave"], shop.GetConstantProductsOfGroup(UpgradeGroup.Economy).Select(p => p.Title));
        Assert.Equal(["CollectingCreditsAfterWave"], shop.GetTemporaryUpgradeProductsOfGroup(UpgradeGroup.Economy, 1).Select(p => p.Title));
        // An offer stands for one step only. The next step is a new product, fetched again from
        // the shop below.
        Assert.False(offer.CanBuy);
        Assert.Equal(250, shop.GetNextAccessLevelProduct(UpgradeGroup.Economy)!.Price.Value);
    }

    [Theory]
    [InlineData(UpgradeGroup.Attack, 5, 750000L)]
    [InlineData(UpgradeGroup.Attack, 6, null)]
    [InlineData(UpgradeGroup.Protection, 3, 750000L)]
    [InlineData(UpgradeGroup.Protection, 4, null)]
    [InlineData(UpgradeGroup.Economy, 2, 50000L)]
    public void Access_level_offers_end_with_the_group_last_level(UpgradeGroup group, int level, long? price)
    {
        // The doubled dollar sign makes double braces the placeholders, so single braces stay
        // plain JSON, as in {"Attack": 5}.
        using var profile = new ProfileHost(new MemorySaver { AccessLevelsJson = $$"""{"{{group}}": {{level}}}""" });

        // The method returns null once the group has no further level, and the null-conditional
        // access turns that into the null price of the table: Attack ends at 6, Protection at 4.
        Assert.Equal(price, profile.BuildShop().GetNextAccessLevelProduct(group)?.Price.Value);
    }

    /// <summary>
    /// Single fails the test if the title is missing or listed twice, so callers need no check of
    /// their own.
    /// </summary>
    private static UpgradeProduct Product(ShopStorage shop, bool temporary, UpgradeGroup group, string name) =>
        (temporary ? shop.GetTemporaryUpgradeProductsOfGroup(group) : shop.GetConstantProductsOfGroup(group)).Single(p => p.Title == name);
}
