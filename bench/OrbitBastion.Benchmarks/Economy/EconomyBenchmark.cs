using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Economy;

/// <summary>
/// The economy's per-kill and per-purchase costs: paying a kill reward (every enemy killed), pricing a
/// product (every balance change re-prices each product), and building a whole profile and its shop
/// (start-up and every switch of save).
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmark
{
    private ProfileHost _profile = null!;
    private Reward _reward = null!;
    private UpgradeProduct _product = null!;

    [GlobalSetup]
    public void Setup()
    {
        _profile = new ProfileHost(new MemorySaver { UpgradesJson = """{"CreditConverter": 40, "PalladiumConverter": 40, "BlasterPower": 25}""" });
        _reward = new Reward(10, 2);
        _product = _profile.BuildShop().GetConstantProductsOfGroup(UpgradeGroup.Attack)[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _profile.Dispose();

    [Benchmark]
    public Reward EarnKillReward() => _profile.Player.EarnReward(_reward);

    [Benchmark]
    public long PriceNextLevel() => _product.GetCurrentCost();

    [Benchmark]
    public int CreditBalanceChange()
    {
        // One credit earned re-checks every product that listens to the bank.
        _profile.Player.EarnPrice(new Price(Currency.Credits, 1));
        return _profile.Player.Upgrades.Count;
    }

    [Benchmark]
    public ShopStorage LoadProfileAndShop()
    {
        var player = new Player(_profile.Saver);
        _profile.State.Player = player;
        var shop = new ShopStorage();
        shop.Unsubscribe();
        return shop;
    }
}
