/*
 * Checks how abilities are received, levelled up, placed in slots, described and saved. Tests
 * start from a ProfileHost, often with a MemorySaver whose JSON sets levels, slots and currency,
 * and then work through the static App and its AbilityController. A level of -1 means not received
 * and 0 is the first owned level. Receiving depends on App.CurrentSelectedLevelNumber, so that is
 * set before GetAbilityToReceive is called.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Abilities;

public class AbilityTests
{
    [Fact]
    public void Without_saved_abilities_nothing_is_received_or_selectable()
    {
        using var profile = new ProfileHost();
        Player player = profile.Player;

        // A fresh player already has a setup for each enum value, in enum order. Ownership is
        // therefore read from the level and not from whether a key is present.
        Assert.Equal(Enum.GetValues<AbilityType>(), player.AbilitySetups.Keys);
        Assert.All(player.AbilitySetups.Values, setup => Assert.Equal(-1, setup.AbilityLevel.Level));
        Assert.Empty(player.AvailableForSelectAbilityTypes);
        Assert.Empty(player.AbilitySlots);
        Assert.False(App.AbilityController.IsSelectAbilityPossible);
        Assert.False(App.AbilityController.CanOpenNewSelectSlot);
    }

    [Fact]
    public void Receiving_the_first_ability_gives_it_the_first_slot_and_later_ones_add_none()
    {
        using var profile = new ProfileHost();
        // The ability on offer depends on the selected level: here level 4 offers SuperNova and
        // level 1 offers EmmyImpulse.
        App.CurrentSelectedLevelNumber = 4;
        AbilitySetup nova = AbilityController.GetAbilityToReceive()!;
        Assert.Equal(AbilityType.SuperNova, nova.Type);

        nova.TryReceive();
        // The second call must change nothing: the level stays 0 instead of rising to 1, and the
        // slot is not added twice.
        nova.TryReceive();
        App.CurrentSelectedLevelNumber = 1;
        AbilityController.GetAbilityToReceive()!.TryReceive();

        Assert.Equal(0, nova.AbilityLevel.Level);
        Assert.Equal([AbilityType.SuperNova], profile.Player.AbilitySlots);
        // EmmyImpulse was received second but is listed first, so this list does not follow the
        // order of receipt. AbilitiesToSelect below also leaves out what already sits in a slot.
        Assert.Equal([AbilityType.EmmyImpulse, AbilityType.SuperNova], profile.Player.AvailableForSelectAbilityTypes);
        Assert.Equal([AbilityType.EmmyImpulse], App.AbilityController.AbilitiesToSelect);
        Assert.False(App.AbilityController.CanOpenNewSelectSlot);
        // Level 1 is still selected and its ability is now owned, so there is nothing to receive.
        Assert.Null(AbilityController.GetAbilityToReceive());
    }

    /// <summary>
    /// The order of the parameters is part of the expectation: ReloadMaster puts its duration
    /// before its ratio, StarDestroyer the other way round. A level of -1 also has values to show,
    /// such as 7 seconds for EmmyImpulse.
    /// </summary>
    public static TheoryData<AbilityType, int, string> Parameters => new()
    {
        { AbilityType.EmmyImpulse, -1, "ReloadTime=7 Seconds" },
        { AbilityType.EmmyImpulse, 1, "ReloadTime=8 Seconds" },
        { AbilityType.ReloadMaster, 2, "ReloadTime=10 Seconds|TotalDuration=5.5 Seconds|RatioPercent=40 Percent" },
        { AbilityType.HeavyDefensiveField, 0, "ReloadTime=30 Seconds|ActionCount=7 None" },
        { AbilityType.SuperNova, 3, "ReloadTime=30 Seconds|RatioPercent=12 Percent" },
        { AbilityType.ChainLightning, 4, "ReloadTime=30 Seconds|ActionCount=15 None|RatioPercent=40 Percent" },
        { AbilityType.BlackHoleGenerator, 0, "ReloadTime=30 Seconds|TotalDuration=5.5 Seconds|RatioPercent=7 Percent" },
        { AbilityType.StarDestroyer, 0, "ReloadTime=30 Seconds|RatioPercent=7 Percent|TotalDuration=5.5 Seconds" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Each_ability_shows_its_parameters_with_the_level_value_truncated(AbilityType type, int level, string expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON. The save names one ability and leaves the others out.
        using var profile = new ProfileHost(new MemorySaver { AbilitiesJson = $$"""{"{{type}}": {{level}}}""" });

        AbilitySetup setup = profile.Player.AbilitySetups[type];

        Assert.Equal(expected, string.Join("|", setup.ParameterDescriptions.Select(d => $"{d.Name}={d.Value} {d.SuffixType}")));
    }

    [Fact]
    public void Optional_parameters_come_from_the_configuration_or_stay_absent()
    {
        using var profile = new ProfileHost();
        Dictionary<AbilityType, AbilitySetup> setups = profile.Player.AbilitySetups;

        // Absent parameters must be null and not 0, so that a caller can tell "does not apply"
        // from a real zero.
        Assert.Equal((null, null, null, null, null), (setups[AbilityType.EmmyImpulse].RatioPercent, setups[AbilityType.EmmyImpulse].TotalDuration, setups[AbilityType.EmmyImpulse].OneShotDuration, setups[AbilityType.EmmyImpulse].ActionCount, setups[AbilityType.EmmyImpulse].RadiusPercent));
        Assert.Equal((40, 5.5f, 0.5f, 7, (int?)null), (setups[AbilityType.ChainLightning].RatioPercent, setups[AbilityType.ChainLightning].TotalDuration, setups[AbilityType.ChainLightning].OneShotDuration, setups[AbilityType.ChainLightning].ActionCount, setups[AbilityType.ChainLightning].RadiusPercent));
        Assert.Equal(60, setups[AbilityType.BlackHoleGenerator].RadiusPercent);
        // The raw value keeps its fraction, while the described ratio is a whole number, such as 7
        // Percent for this ability at level 0.
        Assert.Equal(7.9f, setups[AbilityType.StarDestroyer].LevelMutableValue);
    }

    [Fact]
    public void Levels_cost_one_to_four_blocks_and_stop_at_level_four()
    {
        // Ten blocks are exactly 1 + 2 + 3 + 4, so the last purchase empties the balance.
        using var profile = new ProfileHost(new MemorySaver { AbilitiesJson = """{"SuperNova": 0}""", BankJson = """{"AIMemoryBlock": 10}""" });
        var product = new AbilityLevelProduct(profile.Player.AbilitySetups[AbilityType.SuperNova], AbilityLevelProductController.GetAbilityLevelProductPrices());
        var prices = new List<int>();
        var differences = new List<float?>();

        while (!product.IsMaximumReached)
        {
            // Price and difference describe the next level, so they are read before Buy moves the
            // product on.
            Assert.True(product.CanBuy);
            prices.Add(product.CurrentPrice);
            differences.Add(product.LevelNextValueDifference);
            product.Buy();
        }

        Assert.Equal([1, 2, 3, 4], prices);
        // Rounding to two decimals keeps float noise out of the comparison; the value is never
        // null inside the loop, because a next level exists there.
        Assert.Equal([0.6f, 1.5f, 2.25f, 2.75f], differences.Select(d => MathF.Round(d!.Value, 2)));
        Assert.Equal(4, product.AbilitySetup.AbilityLevel.Level);
        Assert.Equal(0, profile.Player.GetCurrencyCount(Currency.AIMemoryBlock));
        Assert.False(product.CanBuy);
        Assert.Null(product.LevelNextValueDifference);
        // At the top level a further Buy must be ignored, not raise the level to 5.
        product.Buy();
        Assert.Equal(4, product.AbilitySetup.AbilityLevel.Level);
    }

    [Fact]
    public void Only_ai_memory_blocks_change_whether_a_level_is_affordable()
    {
        // At level 1 the next level costs 2 blocks, so the first block earned is not enough and
        // the second one is.
        using var profile = new ProfileHost(new MemorySaver { AbilitiesJson = """{"SuperNova": 1}""" });
        var product = new AbilityLevelProduct(profile.Player.AbilitySetups[AbilityType.SuperNova], AbilityLevelProductController.GetAbilityLevelProductPrices());
        var changes = new List<bool>();
        // The handler collects the new answer each time it is raised. Four earnings with a single
        // true in the list show that it is raised when the answer flips and not on each balance
        // change.
        product.ChangedCanBuy += changes.Add;

        profile.Player.EarnPrice(new Price(Currency.StarOre, 100));
        profile.Player.EarnPrice(new Price(Currency.AIMemoryBlock, 1));
        profile.Player.EarnPrice(new Price(Currency.AIMemoryBlock, 1));
        profile.Player.EarnPrice(new Price(Currency.Palladium, -5));

        Assert.Equal([true], changes);
    }

    [Theory]
    [InlineData(false, "BlackHoleGenerator", "EmmyImpulse|BlackHoleGenerator")]
    [InlineData(true, "BlackHoleGenerator", "EmmyImpulse|BlackHoleGenerator")]
    [InlineData(false, "SuperNova", "EmmyImpulse|SuperNova")]
    public void Switching_a_slot_takes_the_next_free_ability_and_moves_the_slot_to_the_end(bool previous, string expected, string slots)
    {
        // Three abilities are owned and two hold slots, which leaves exactly one free. That is why
        // next and previous must both arrive at the same ability.
        using var profile = new ProfileHost(new MemorySaver
        {
            AbilitiesJson = """{"EmmyImpulse": 0, "SuperNova": 2, "BlackHoleGenerator": 1}""",
            AbilitySlotsJson = expected == "SuperNova" ? """["EmmyImpulse", "BlackHoleGenerator"]""" : """["SuperNova", "EmmyImpulse"]""",
        });
        AbilityType current = expected == "SuperNova" ? AbilityType.BlackHoleGenerator : AbilityType.SuperNova;

        AbilityType? switched = previous
            ? App.AbilityController.SwitchToPrevFromCurrentAbility(current)
            : App.AbilityController.SwitchToNextFromCurrentAbility(current);

        Assert.Equal(Enum.Parse<AbilityType>(expected), switched);
        // The replaced slot is removed and the new ability goes to the end: SuperNova|EmmyImpulse
        // with SuperNova switched gives EmmyImpulse|BlackHoleGenerator, not the reverse.
        Assert.Equal(slots, string.Join("|", profile.Player.AbilitySlots));
    }

    [Fact]
    public void With_nothing_to_switch_to_a_warning_is_logged_and_the_slot_stays()
    {
        // The only owned ability already holds the slot, so the search finds no candidate and
        // returns null instead of throwing.
        using var profile = new ProfileHost(new MemorySaver { AbilitiesJson = """{"EmmyImpulse": 0}""", AbilitySlotsJson = """["EmmyImpulse"]""" });

        Assert.Null(App.AbilityController.SwitchToNextFromCurrentAbility(AbilityType.EmmyImpulse));

        Assert.Equal([AbilityType.EmmyImpulse], profile.Player.AbilitySlots);
        Assert.True(profile.Host.LogCapture.Contains(AbilityController.SwitchNotFoundWarning));
    }

    [Fact]
    public void Saved_slots_keep_their_order_and_a_missing_record_or_unknown_name_fails()
    {
        using var profile = new ProfileHost();
        Dictionary<AbilityType, AbilitySetup> setups = profile.Player.AbilitySetups;

        // The saved list is taken as it stands: StarDestroyer may appear twice, and abilities
        // still at level -1 are accepted.
        Assert.Equal([AbilityType.StarDestroyer, AbilityType.EmmyImpulse, AbilityType.StarDestroyer], AbilityController.MakeAbilitySlots(setups, ["StarDestroyer", "EmmyImpulse", "StarDestroyer"]));
        Assert.Throws<InvalidOperationException>(() => AbilityController.MakeAbilitySlots(setups, ["Laser"]));
        // Dropping one configuration entry must fail while the setups are being made, even with no
        // saved levels, instead of leaving a gap in them.
        var withoutNova = TestAbilityConfigs.All.Where(entry => entry.Key != "SuperNova").ToDictionary();
        Assert.Throws<KeyNotFoundException>(() => AbilityController.MakeAbilitySetups(null, withoutNova));
    }

    [Fact]
    public void Ability_levels_and_slots_survive_a_save_and_reload()
    {
        // Five blocks pay for the step from level 0 to 1, which costs one, so four must be left
        // after the reload.
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"AIMemoryBlock": 5}""" });
        App.CurrentSelectedLevelNumber = 6;
        AbilityController.GetAbilityToReceive()!.TryReceive();
        new AbilityLevelProduct(profile.Player.AbilitySetups[AbilityType.BlackHoleGenerator], AbilityLevelProductController.GetAbilityLevelProductPrices()).Buy();

        profile.Player.SaveGame();
        Player reloaded = profile.Reload();

        // Abilities that were not received are written too, with their -1.
        Assert.Contains("\"EmmyImpulse\":-1", profile.Saver.AbilitiesJson);
        Assert.Equal(1, reloaded.AbilitySetups[AbilityType.BlackHoleGenerator].AbilityLevel.Level);
        Assert.Equal([AbilityType.BlackHoleGenerator], reloaded.AbilitySlots);
        Assert.Equal(4, reloaded.GetCurrencyCount(Currency.AIMemoryBlock));
    }
}
