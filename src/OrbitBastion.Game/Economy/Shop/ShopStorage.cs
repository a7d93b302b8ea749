using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>
/// Every upgrade the player has access to, as a permanent and a battle-only product per group, and the
/// access levels still to buy.
/// </summary>
public sealed class ShopStorage
{
    private readonly Dictionary<UpgradeGroup, List<long>> _accessLevelsProducts = new()
    {
        [UpgradeGroup.Attack] = [250, 2500, 15000, 40000, 150000, 750000],
        [UpgradeGroup.Protection] = [1000, 5000, 200000, 750000],
        [UpgradeGroup.Economy] = [100, 250, 50000, 75000, 500000, 750000],
    };

    private readonly Dictionary<UpgradeGroup, List<UpgradeProduct>> _temporaryUpgradeProducts = NewProductMap();
    private readonly Dictionary<UpgradeGroup, List<UpgradeProduct>> _constantUpgradeProducts = NewProductMap();

    public ShopStorage()
    {
        Player player = App.Player;
        foreach (Upgrade upgrade in player.Upgrades)
        {
            if (!player.IsLevelAccessDenied(upgrade))
            {
                _temporaryUpgradeProducts[upgrade.Group].Add(new TemporaryUpgradeProduct(upgrade));
            }
        }

        foreach (Upgrade upgrade in player.Upgrades)
        {
            if (!player.IsLevelAccessDenied(upgrade))
            {
                _constantUpgradeProducts[upgrade.Group].Add(new ConstantUpgradeProduct(upgrade));
            }
        }
    }

    /// <summary>A group's access level changed; the new level is always given.</summary>
    public event Action<UpgradeGroup, int?>? AccessLevelChanged;

    public event Action<List<Upgrade>>? NewUpgradesUnlocked;

    /// <summary>A new offer of the group's next access level, or null once the last one is bought.</summary>
    public AccessLevelProduct? GetNextAccessLevelProduct(UpgradeGroup upgradeGroup)
    {
        int level = App.Player.GetCurrentAccessLevel(upgradeGroup);
        List<long> prices = _accessLevelsProducts[upgradeGroup];
        return level >= prices.Count ? null : new AccessLevelProduct(new Price(Currency.Palladium, prices[level]), upgradeGroup);
    }

    /// <summary>Raises the group's access level and puts the upgrades it unlocks on sale, at the end of the lists.</summary>
    public void BuyAccessLevel(UpgradeGroup upgradeGroup)
    {
        List<Upgrade> unlocked = App.Player.IncrementAccessLevel(upgradeGroup);
        foreach (Upgrade upgrade in unlocked)
        {
            _temporaryUpgradeProducts[upgrade.Group].Add(new TemporaryUpgradeProduct(upgrade));
            _constantUpgradeProducts[upgrade.Group].Add(new ConstantUpgradeProduct(upgrade));
        }

        NewUpgradesUnlocked?.Invoke(unlocked);
        AccessLevelChanged?.Invoke(upgradeGroup, App.Player.GetCurrentAccessLevel(upgradeGroup));
    }

    /// <summary>The stored list itself, or a new list of the products of one access level.</summary>
    public List<UpgradeProduct> GetConstantProductsOfGroup(UpgradeGroup upgradeGroup, int? accessLevel = null) =>
        Select(_constantUpgradeProducts[upgradeGroup], accessLevel);

    /// <summary>The stored list itself, or a new list of the products of one access level.</summary>
    public List<UpgradeProduct> GetTemporaryUpgradeProductsOfGroup(UpgradeGroup upgradeGroup, int? accessLevel = null) =>
        Select(_temporaryUpgradeProducts[upgradeGroup], accessLevel);

    /// <summary>Detaches every product; a replaced shop must not follow the bank any more.</summary>
    public void Unsubscribe()
    {
        foreach (List<UpgradeProduct> products in _temporaryUpgradeProducts.Values.Concat(_constantUpgradeProducts.Values))
        {
            products.ForEach(product => product.Unsubscribe());
        }
    }

    private static List<UpgradeProduct> Select(List<UpgradeProduct> products, int? accessLevel) =>
        accessLevel is { } level ? products.Where(product => product.AccessLevel == level).ToList() : products;

    private static Dictionary<UpgradeGroup, List<UpgradeProduct>> NewProductMap() => new()
    {
        [UpgradeGroup.Attack] = [],
        [UpgradeGroup.Protection] = [],
        [UpgradeGroup.Economy] = [],
    };
}
