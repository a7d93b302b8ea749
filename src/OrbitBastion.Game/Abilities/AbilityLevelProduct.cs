/*
 * Sells the level steps of one ability and keeps a flag telling whether the next one is
 * affordable. The constructor subscribes to the ability's level and to the bank, and a change in
 * either recomputes the flag. Buying spends first and then raises the level, whose event leads
 * back here to check against the new price.
 */
using System.Diagnostics.CodeAnalysis;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Abilities;

/// <summary>The next level of one received ability, for AI memory blocks.</summary>
public sealed class AbilityLevelProduct
{
    public const Currency ProductCurrency = Currency.AIMemoryBlock;

    private readonly AbilityLevel _abilityLevel;
    /// <summary>
    /// Indexed by the current level: entry 0 pays for the step 0→1, so four prices make level 4 the
    /// maximum.
    /// </summary>
    private readonly int[] _levelPrices;
    private bool _canBuy;

    public AbilityLevelProduct(AbilitySetup abilitySetup, int[] levelPrices)
    {
        AbilitySetup = abilitySetup;
        _abilityLevel = abilitySetup.AbilityLevel;
        _levelPrices = levelPrices;
        _abilityLevel.Changed += OnAbilityLevelChanged;
        Bank.AccountChanged += OnBankAccountChanged;
        CheckCanBuy();
    }

    public event Action<bool>? ChangedCanBuy;

    public AbilitySetup AbilitySetup { get; }

    [SuppressMessage("Performance", "CA1822", Justification = "Every product answers its currency; this one always pays in AI memory blocks.")]
    public Currency Currency => ProductCurrency;

    public bool IsMaximumReached => _abilityLevel.Level >= _levelPrices.Length;

    /// <summary>
    /// Valid only from level 0 up to the last price; at −1 or at the maximum the index is out of
    /// range.
    /// </summary>
    public int CurrentPrice => _levelPrices[_abilityLevel.Level];

    /// <summary>What the next level adds, or none at the last level.</summary>
    public float? LevelNextValueDifference => _abilityLevel.NextValue - _abilityLevel.CurrentValue;

    public bool CanBuy
    {
        get => _canBuy;
        // Listeners hear only flips. The constructor's check runs before anyone can subscribe, so
        // a new listener has to read the starting value itself.
        private set
        {
            if (_canBuy == value)
            {
                return;
            }

            _canBuy = value;
            ChangedCanBuy?.Invoke(value);
        }
    }

    public void CheckCanBuy() => CheckCanBuy(ProductCurrency, App.Player.GetCurrencyCount(ProductCurrency));

    /// <summary>Buys the next level; the buy button is enabled only while <see cref="CanBuy"/>.</summary>
    public void Buy()
    {
        if (IsMaximumReached)
        {
            return;
        }

        if (App.Player.Spend(new Price(ProductCurrency, CurrentPrice)))
        {
            _abilityLevel.IncreaseLevel();
        }
    }

    private void CheckCanBuy(Currency currency, long balance)
    {
        // Tested first because at the maximum there is no price left to read. A change in another
        // currency leaves the flag as it was.
        if (IsMaximumReached)
        {
            CanBuy = false;
        }
        else if (currency == ProductCurrency)
        {
            CanBuy = balance >= CurrentPrice;
        }
    }

    private void OnAbilityLevelChanged() => CheckCanBuy();

    private void OnBankAccountChanged(Currency currency, long balance) => CheckCanBuy(currency, balance);
}
