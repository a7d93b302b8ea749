using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>The next access level of an upgrade group, for a fixed palladium price.</summary>
public sealed class AccessLevelProduct
{
    private bool _canBuy;

    public AccessLevelProduct(Price price, UpgradeGroup upgradeGroup)
    {
        Price = price;
        UpgradeGroup = upgradeGroup;
        Bank.AccountChanged += CheckCanBuy;
        CheckCanBuy();
    }

    public event Action<bool>? ChangedCanBuy;

    public Price Price { get; }

    public UpgradeGroup UpgradeGroup { get; }

    public bool CanBuy => _canBuy;

    /// <summary>Pays and unlocks the level in the application's shop.</summary>
    public bool Buy()
    {
        bool spent = App.Player.Spend(Price);
        if (spent)
        {
            App.ShopStorage.BuyAccessLevel(UpgradeGroup);
        }

        return spent;
    }

    public void CheckCanBuy(Currency currency, long currentBalance)
    {
        if (currency != Price.Currency || _canBuy == currentBalance >= Price.Value)
        {
            return;
        }

        _canBuy = !_canBuy;
        ChangedCanBuy?.Invoke(_canBuy);
    }

    public void CheckCanBuy() => CheckCanBuy(Price.Currency, App.Player.GetCurrencyCount(Price.Currency));

    /// <summary>Detaches the product from the bank when its screen element goes.</summary>
    public void Unsubscribe() => Bank.AccountChanged -= CheckCanBuy;
}
