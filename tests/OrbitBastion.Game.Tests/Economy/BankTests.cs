/*
 * Pins down how the bank holds, changes, saves and clears its accounts, and how large amounts are
 * shortened for display. Balance changes are announced through a static event, which the
 * constructor records into a list that the tests compare with the expected announcements. Static
 * game state is reset before and after each test, so handlers and events of one test do not reach
 * the next.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Economy;

public sealed class BankTests : IDisposable
{
    private readonly List<(Currency Currency, long Balance)> _changes = [];

    /// <summary>
    /// The reset comes first so that the recording handler is attached to the clean state.
    /// </summary>
    public BankTests()
    {
        GameStatics.Reset();
        Bank.AccountChanged += (currency, balance) => _changes.Add((currency, balance));
    }

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Assert.Same shows that the bank adopts the saved dictionary instead of copying it, so later
    /// transactions change the caller's object.
    /// </summary>
    [Fact]
    public void A_new_bank_holds_credits_and_keeps_saved_credits()
    {
        Assert.Equal(new Dictionary<Currency, long> { [Currency.Credits] = 0 }, new Bank(null).Account);

        var saved = new Dictionary<Currency, long> { [Currency.Credits] = 40, [Currency.Palladium] = 7 };
        var bank = new Bank(saved);
        Assert.Same(saved, bank.Account);
        Assert.Equal(40, bank.GetCurrencyCount(Currency.Credits));
    }

    /// <summary>
    /// 300 - 500 = -200. The event carries the new balance, not the amount of the change.
    /// </summary>
    [Fact]
    public void A_debit_larger_than_the_balance_goes_negative_and_is_announced()
    {
        var bank = new Bank(new Dictionary<Currency, long> { [Currency.Palladium] = 300 });

        bank.DoTransaction(new Price(Currency.Palladium, -500));

        Assert.Equal(-200, bank.GetCurrencyCount(Currency.Palladium));
        Assert.Equal([(Currency.Palladium, -200L)], _changes);
    }

    /// <summary>
    /// A missing currency throws instead of being added at zero, and the failed call leaves the
    /// account and the event untouched.
    /// </summary>
    [Fact]
    public void A_currency_the_account_lacks_cannot_be_touched()
    {
        var bank = new Bank(null);

        Assert.Throws<KeyNotFoundException>(() => bank.DoTransaction(new Price(Currency.StarOre, 5)));
        Assert.Throws<KeyNotFoundException>(() => bank.GetCurrencyCount(Currency.AIMemoryBlock));
        Assert.Single(bank.Account);
        Assert.Empty(_changes);
    }

    /// <summary>
    /// The saved order differs from the insertion order, and a zero balance is still written.
    /// Values are boxed longs, so the expected literals need the L suffix.
    /// </summary>
    [Fact]
    public void The_saved_form_leaves_credits_out()
    {
        var bank = new Bank(new Dictionary<Currency, long>
        {
            [Currency.AIMemoryBlock] = 2,
            [Currency.Credits] = 99,
            [Currency.StarOre] = 0,
            [Currency.Palladium] = 5,
        });

        Dictionary<string, object> data = bank.GetData();

        Assert.Equal(["Palladium", "StarOre", "AIMemoryBlock"], data.Keys);
        Assert.Equal(new object[] { 5L, 0L, 2L }, data.Values);
    }

    /// <summary>
    /// The bank must exist before the event is raised, since it empties the credits in response to
    /// it.
    /// </summary>
    [Fact]
    public void Tearing_down_a_battle_empties_the_credit_account()
    {
        var bank = new Bank(new Dictionary<Currency, long> { [Currency.Credits] = 1234, [Currency.Palladium] = 10 });

        GameEpisode.RaiseDestroyed();

        Assert.Equal([(Currency.Credits, 0L)], _changes);
        Assert.Equal(0, bank.GetCurrencyCount(Currency.Credits));
        Assert.Equal(10, bank.GetCurrencyCount(Currency.Palladium));
    }

    /// <summary>
    /// Shortening starts at 1000 in either direction. The unit is chosen before rounding, so 999999
    /// becomes 999.999 thousands and shows as 1000.00K, not 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(-1500, "-1.50K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(2500000, "2.50M")]
    [InlineData(1000000000, "1.00B")]
    [InlineData(12345678901, "12.35B")]
    public void Amounts_are_shown_compact(long number, string expected)
    {
        // The expected texts use a point as decimal separator, which the machine's culture might
        // not.
        using var culture = new InvariantCultureScope();
        Assert.Equal(expected, Utilities.ToDynamicNumberString(number));
    }
}
