/*
 * Checks how an upgrade turns its level into a value and how the whole set is built from a save.
 * UpgradeController.MakeUpgrades creates the upgrades from a name-to-level dictionary, and their
 * numbers come from the balance document through the static RemoteConfig. Most tests never call
 * RemoteConfig.Use, so after the reset in the constructor they see the built-in balance. Static
 * events and settings are shared between tests, hence the second reset in Dispose.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Economy;

public sealed class UpgradeTests : IDisposable
{
    private static readonly Dictionary<string, int> NoSave = [];

    public UpgradeTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Each row gives name, level and expected value. HardArmor fits 15 plus the level squared: 16,
    /// 19, 24. BlasterPower steps by 3 at first but then bends upwards, as 3 per level would give
    /// 34 at level 10, not 41. Rounding differs by upgrade: BlasterPower comes out whole,
    /// RepairDrones keeps hundredths.
    /// </summary>
    public static TheoryData<string, int, float> WorkedValues => new()
    {
        { "BlasterPower", 0, 4f },
        { "BlasterPower", 1, 7f },
        { "BlasterPower", 2, 10f },
        { "BlasterPower", 3, 13f },
        { "BlasterPower", 10, 41f },
        { "HardArmor", 0, 15f },
        { "HardArmor", 1, 16f },
        { "HardArmor", 2, 19f },
        { "HardArmor", 3, 24f },
        { "RepairDrones", 1, 0.1f },
        { "RepairDrones", 2, 0.21f },
        { "RepairDrones", 3, 0.33f },
        { "GuidanceSystem", 1, 90.5f },
        { "CollectingCreditsAfterWave", 1, 2f },
        { "BlasterRateOfFire", 39, 2.95f },
        { "BlasterRateOfFire", 40, 3f },
    };

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Values_follow_the_balance_curve_and_rounding_rule(string name, int level, float expected)
    {
        Upgrade upgrade = Make(name);

        upgrade.ConstantLevel = level;

        // The floats are compared exactly, without a tolerance, so this holds only while the value
        // is rounded as the table expects.
        Assert.Equal(expected, upgrade.CurrentValue);
    }

    [Theory]
    [InlineData("BlasterRateOfFire", 39, false)]
    [InlineData("BlasterRateOfFire", 40, true)]
    [InlineData("BlasterPower", 1000, false)]
    [InlineData("HardArmor", 1000, false)]
    public void Only_an_upgrade_with_a_maximum_reaches_it(string name, int level, bool reached)
    {
        Upgrade upgrade = Make(name);

        upgrade.ConstantLevel = level;

        Assert.Equal(reached, upgrade.IsMaximumReached);
    }

    [Fact]
    public void Both_levels_add_up_and_the_value_is_announced_before_the_level()
    {
        Upgrade upgrade = Make("BlasterPower", new Dictionary<string, int> { ["BlasterPower"] = 2 });
        upgrade.TemporaryLevel = 3;
        var events = new List<string>();
        // The handlers are attached after the temporary level was set to 3, so the list holds only
        // what the drop to 0 raises.
        upgrade.Changed += () => events.Add($"Changed {upgrade.CurrentValue}");
        upgrade.TemporaryLevelChanged += level => events.Add($"Temporary {level}");

        Assert.Equal(5, upgrade.CurrentLevel);
        Assert.Equal(20f, upgrade.CurrentValue); // 20.5, half to even

        upgrade.TemporaryLevel = 0;

        // With the temporary levels gone, constant level 2 gives 10. The value is already
        // recalculated when Changed is raised.
        Assert.Equal(["Changed 10", "Temporary 0"], events);
    }

    [Fact]
    public void Tearing_down_a_battle_drops_every_temporary_level()
    {
        List<Upgrade> upgrades = UpgradeController.MakeUpgrades(new Dictionary<string, int> { ["HardArmor"] = 1 });
        upgrades.ForEach(upgrade => upgrade.IncrementTemporaryLevel());

        // Raising the static event is enough to reach every upgrade, with no battle running.
        GameEpisode.RaiseDestroyed();

        Assert.All(upgrades, upgrade => Assert.Equal(0, upgrade.TemporaryLevel));
        Assert.Equal(1, upgrades.Single(upgrade => upgrade.Name == "HardArmor").ConstantLevel);
    }

    [Fact]
    public void All_upgrades_come_in_their_fixed_order_whatever_the_saved_order()
    {
        // The save lists the last upgrade first and includes a name that no upgrade has. The order
        // must not follow the save, and the unknown name must be ignored without an error.
        var save = new Dictionary<string, int> { ["PalladiumConverter"] = 1, ["BlasterPower"] = 4, ["Unknown"] = 9 };

        List<Upgrade> upgrades = UpgradeController.MakeUpgrades(save);

        Assert.Equal(
            [
                "BlasterPower", "BlasterRateOfFire", "GuidanceSystem", "InertProjectiles", "CriticalShot", "CriticalAttackPower",
                "TwinGuns", "RapidFire", "DurationOfFire", "Ricochet", "RicochetPower", "HardArmor", "RepairDrones",
                "ProtectiveField", "JetEngines", "IonField", "StarFury", "CollectingCreditsAfterWave",
                "CollectingPalladiumAfterWave", "CheapWeapons", "CheapArmor", "CreditConverter", "PalladiumConverter",
            ],
            upgrades.Select(upgrade => upgrade.Name));
        // Saves are keyed by Name, and Name must equal the class name, so renaming a class alone
        // fails here.
        Assert.All(upgrades, upgrade => Assert.Equal(upgrade.GetType().Name, upgrade.Name));
        Assert.Equal(4, upgrades[0].ConstantLevel);
        // An upgrade the save does not mention starts at level 0.
        Assert.Equal(0, upgrades[1].ConstantLevel);
        Assert.Equal(1f, upgrades[1].CurrentValue);
        Assert.Equal(1, upgrades[22].ConstantLevel);
    }

    [Fact]
    public async Task An_upgrade_missing_from_the_document_takes_its_built_in_values()
    {
        var service = new LocalRemoteConfigService();
        // The groups are present but empty, so the lookup fails at the single upgrade and not at a
        // missing section.
        await service.SetDefaultsAsync(new Dictionary<string, object>
        {
            [RemoteConfigKeys.Config] = """{"upgrades": {"attack": {}, "protection": {}, "economy": {}}}""",
        });
        RemoteConfig.Use(service);

        Assert.Equal(4f, RemoteConfig.GetBaseValue(Make("BlasterPower")));
    }

    private static Upgrade Make(string name, IReadOnlyDictionary<string, int>? save = null) =>
        UpgradeController.MakeUpgrades(save ?? NoSave).Single(upgrade => upgrade.Name == name);
}
