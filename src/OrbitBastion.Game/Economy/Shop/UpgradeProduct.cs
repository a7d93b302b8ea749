using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>
/// The next level of one upgrade as something to buy: priced by the upgrade's cost rule less the
/// player's discount for its group, and affordable while the balance covers it.
/// </summary>
public abstract class UpgradeProduct
{
    private bool _canBuy;

    protected UpgradeProduct(Upgrade upgrade, Currency currency, CostRule costRule)
    {
        Upgrade = upgrade;
        Currency = currency;
        CostRule = costRule;
        Title = upgrade.Name;
        AccessLevel = upgrade.AccessLevel;
        Bank.AccountChanged += CheckCanBuy;
        App.Player.UpgradeProductsDiscountChanged += OnDiscountChanged;
    }

    /// <summary>The upgrade's value and the price of its next level.</summary>
    public event Action<float, long>? ChangedValueAndCost;

    public event Action<bool>? ChangedCanBuy;

    public Upgrade Upgrade { get; }

    public string Title { get; }

    public int AccessLevel { get; }

    /// <summary>The level this product is at: the constant or the temporary level of the upgrade.</summary>
    public int Level { get; protected set; }

    public Currency Currency { get; }

    public CostRule CostRule { get; }

    public bool CanBuy => _canBuy;

    /// <summary>The group's name as text: "Attack", "Protection" or "Economy".</summary>
    public string Group => Upgrade.Group.ToString();

    public string UpgradeName => Upgrade.Name;

    public float CurrentValue => Upgrade.CurrentValue;

    public UpgradeSuffixType SuffixType => Upgrade.SuffixType;

    public bool IsMaximumReached => Upgrade.IsMaximumReached;

    /// <summary>The price of the next level, rounded half to even after the discount.</summary>
    public long GetCurrentCost()
    {
        float sum = Utilities.ArithmeticProgressionSum(CostRule.AddValue, CostRule.StepValue, Level);
        sum += CostRule.BaseValue;
        float discount = App.Player.UpgradeProductsDiscount(Upgrade.Group);
        if (discount > 0f)
        {
            sum *= (100f - discount) / 100f;
        }

        return (long)MathF.Round(sum, MidpointRounding.ToEven);
    }

    /// <summary>Buys the next level; offered only while <see cref="CanBuy"/>, and refused at the maximum.</summary>
    public void Buy()
    {
        if (Upgrade.IsMaximumReached)
        {
            return;
        }

        App.Player.Spend(new Price(Currency, GetCurrentCost()));
        UpgradeIncrement();
    }

    /// <summary>Follows balance changes; only this product's currency matters.</summary>
    public void CheckCanBuy(Currency currency, long currentBalance)
    {
        if (Upgrade.IsMaximumReached)
        {
            SetCanBuy(false);
        }
        else if (currency == Currency)
        {
            SetCanBuy(currentBalance >= GetCurrentCost());
        }
    }

    public void CheckCanBuy() => CheckCanBuy(Currency, App.Player.GetCurrencyCount(Currency));

    public void SetLevel(int level)
    {
        Level = level;
        ChangedValueAndCost?.Invoke(Upgrade.CurrentValue, GetCurrentCost());
        CheckCanBuy();
    }

    /// <summary>Detaches the product from the bank and the profile when its shop is replaced.</summary>
    public virtual void Unsubscribe()
    {
        Bank.AccountChanged -= CheckCanBuy;
        App.Player.UpgradeProductsDiscountChanged -= OnDiscountChanged;
    }

    /// <summary>Raises the upgrade's level of this product's kind.</summary>
    protected abstract void UpgradeIncrement();

    private void OnDiscountChanged()
    {
        ChangedValueAndCost?.Invoke(Upgrade.CurrentValue, GetCurrentCost());
        CheckCanBuy();
    }

    private void SetCanBuy(bool canBuy)
    {
        if (_canBuy == canBuy)
        {
            return;
        }

        _canBuy = canBuy;
        ChangedCanBuy?.Invoke(canBuy);
    }
}
