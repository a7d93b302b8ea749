using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Economy;

/// <summary>
/// The player's balances. Every earning and spending is one <see cref="DoTransaction"/>, announced on the
/// application-wide <see cref="AccountChanged"/>. Credits live for one battle only.
/// </summary>
public sealed class Bank
{
    /// <summary>Adopts <paramref name="account"/> (a new map when null) and makes sure it holds credits.</summary>
    public Bank(Dictionary<Currency, long>? account)
    {
        Account = account ?? [];
        Account.TryAdd(Currency.Credits, 0);
        GameEpisode.Destroyed += ClearCreditAccount;
    }

    /// <summary>Raised after every transaction of any bank with the currency and its new balance.</summary>
    public static event Action<Currency, long>? AccountChanged;

    /// <summary>Balance per currency; a currency that is absent cannot be read or changed.</summary>
    public Dictionary<Currency, long> Account { get; }

    /// <summary>Adds the signed amount; nothing keeps a balance from going negative.</summary>
    public void DoTransaction(Price price)
    {
        long balance = Account[price.Currency] + price.Value;
        Account[price.Currency] = balance;
        AccountChanged?.Invoke(price.Currency, balance);
    }

    public long GetCurrencyCount(Currency currency) => Account[currency];

    /// <summary>What a save keeps of the bank: every currency but credits, by name, in enumeration order.</summary>
    public Dictionary<string, object> GetData()
    {
        var data = new Dictionary<string, object>();
        foreach (Currency currency in Enum.GetValues<Currency>())
        {
            if (currency != Currency.Credits)
            {
                data[currency.ToString()] = Account[currency];
            }
        }

        return data;
    }

    /// <summary>Empties the credit account when a battle is torn down.</summary>
    public void ClearCreditAccount() => DoTransaction(new Price(Currency.Credits, -Account[Currency.Credits]));

    /// <summary>Drops every subscriber; each test starts a fresh game.</summary>
    internal static void ClearSubscribers() => AccountChanged = null;
}
