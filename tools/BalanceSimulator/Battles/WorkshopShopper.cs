using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>
/// A thrifty player between battles: spends palladium on the cheapest permanent upgrade or access level
/// it can afford, again and again, until nothing more is affordable.
/// </summary>
public static class WorkshopShopper
{
    private static readonly UpgradeGroup[] Groups = [UpgradeGroup.Attack, UpgradeGroup.Protection, UpgradeGroup.Economy];

    // Far above what a campaign buys; only a broken price list could loop this long.
    private const int MaxPurchases = 10_000;

    /// <summary>Buys until nothing is affordable; returns how many purchases were made.</summary>
    public static int SpendAll(ShopStorage shop)
    {
        for (int purchases = 0; purchases < MaxPurchases; purchases++)
        {
            if (!BuyCheapest(shop))
            {
                return purchases;
            }
        }

        return MaxPurchases;
    }

    private static bool BuyCheapest(ShopStorage shop)
    {
        Action? buy = null;
        long cheapest = long.MaxValue;
        long palladium = App.Player.GetCurrencyCount(Currency.Palladium);
        foreach (UpgradeGroup group in Groups)
        {
            foreach (UpgradeProduct product in shop.GetConstantProductsOfGroup(group))
            {
                long cost = product.GetCurrentCost();
                if (product.Currency == Currency.Palladium && cost <= palladium && !product.IsMaximumReached && cost < cheapest)
                {
                    cheapest = cost;
                    buy = product.Buy;
                }
            }

            if (shop.GetNextAccessLevelProduct(group) is { } access)
            {
                // An offer follows the bank until let go; this one is only looked at.
                access.Unsubscribe();
                if (access.Price.Value <= palladium && access.Price.Value < cheapest)
                {
                    cheapest = access.Price.Value;
                    UpgradeGroup accessGroup = group;
                    buy = () => shop.BuyAccessLevel(accessGroup);
                }
            }
        }

        buy?.Invoke();
        return buy is not null;
    }
}
