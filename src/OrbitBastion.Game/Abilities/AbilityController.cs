using System.Diagnostics.CodeAnalysis;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// Builds the player's abilities and selection slots from saved data and changes which ability sits in
/// a slot. Extra slots would be sold for star ore; no prices are set, so that stays closed.
/// </summary>
public sealed class AbilityController
{
    public const Currency AbilityCurrency = Currency.StarOre;

    public const string SwitchNotFoundWarning = "Error: Ability for switch not found!";

    private readonly List<int> _openSlotPrices = [];

    /// <summary>Received abilities that are in no slot, in ability order.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Part of the controller the ability screens hold; it reads the player through App.")]
    public List<AbilityType> AbilitiesToSelect =>
        App.Player.AvailableForSelectAbilityTypes.Except(App.Player.AbilitySlots).ToList();

    public bool IsSelectAbilityPossible => AbilitiesToSelect.Count > 0;

    public bool CanOpenNewSelectSlot => App.Player.AbilitySlotsCount < _openSlotPrices.Count + 1 && AbilitiesToSelect.Count > 0;

    public int NewSelectSlotPrice => _openSlotPrices[App.Player.AbilitySlotsCount - 1];

    public bool CanBuyNewSelectSlot => App.Player.GetCurrencyCount(AbilityCurrency) >= NewSelectSlotPrice;

    /// <summary>One setup per ability, in ability order, at its saved level or not received.</summary>
    public static Dictionary<AbilityType, AbilitySetup> MakeAbilitySetups(IReadOnlyDictionary<string, int>? abilitiesData) =>
        MakeAbilitySetups(abilitiesData, App.State.LoadAbilityConfigs());

    /// <summary>As <see cref="MakeAbilitySetups(IReadOnlyDictionary{string, int})"/> over given configurations; a missing one throws.</summary>
    public static Dictionary<AbilityType, AbilitySetup> MakeAbilitySetups(
        IReadOnlyDictionary<string, int>? abilitiesData,
        IReadOnlyDictionary<string, AbilityConfig> configs)
    {
        var setups = new Dictionary<AbilityType, AbilitySetup>();
        foreach (AbilityType type in Enum.GetValues<AbilityType>())
        {
            string name = type.ToString();
            AbilityConfig config = configs.Values.FirstOrDefault(c => c.Name == name)
                ?? throw new KeyNotFoundException($"The level database has no ability \"{name}\".");
            int level = abilitiesData is not null && abilitiesData.TryGetValue(name, out int saved) ? saved : AbilitySetup.InactiveLevel;
            setups[type] = Create(type, config, level);
        }

        return setups;
    }

    /// <summary>The slots in saved order; duplicates stay, an unknown name throws.</summary>
    public static List<AbilityType> MakeAbilitySlots(Dictionary<AbilityType, AbilitySetup> abilitySetups, IReadOnlyList<string>? abilitySlotsSaveDataList)
    {
        var slots = new List<AbilityType>();
        foreach (string name in abilitySlotsSaveDataList ?? [])
        {
            slots.Add(abilitySetups.Keys.First(type => type.ToString() == name));
        }

        return slots;
    }

    /// <summary>The ability received when the selected level starts: the first not received whose level it is.</summary>
    public static AbilitySetup? GetAbilityToReceive() =>
        App.Player.AbilitySetups.Values.FirstOrDefault(setup => setup.AvailableFrom == App.CurrentSelectedLevelNumber && !setup.IsActive);

    public void OpenNewAbilitySelectSlot()
    {
        App.Player.Spend(new Price(AbilityCurrency, NewSelectSlotPrice));
        App.Player.IncreaseAbilitySlotsCount();
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Part of the controller the ability screens hold; it reads the player through App.")]
    public AbilityType? SwitchToPrevFromCurrentAbility(AbilityType type) => SwitchFromCurrentAbility(type, invertOrder: true);

    [SuppressMessage("Performance", "CA1822", Justification = "Part of the controller the ability screens hold; it reads the player through App.")]
    public AbilityType? SwitchToNextFromCurrentAbility(AbilityType type) => SwitchFromCurrentAbility(type, invertOrder: false);

    /// <summary>
    /// Puts the next (or previous) received ability that is in no slot in place of <paramref name="type"/>;
    /// the new one goes to the end of the slot list, so the battle buttons follow the new order.
    /// </summary>
    private static AbilityType? SwitchFromCurrentAbility(AbilityType type, bool invertOrder)
    {
        List<AbilityType> available = App.Player.AvailableForSelectAbilityTypes;
        List<AbilityType> slots = App.Player.AbilitySlots;
        int count = available.Count;
        int current = available.IndexOf(type);
        for (int i = 0; i < count; i++)
        {
            int index = ((invertOrder ? current - i : current + i) % count + count) % count;
            AbilityType candidate = available[index];
            if (slots.Contains(candidate))
            {
                continue;
            }

            slots.Remove(type);
            slots.Add(candidate);
            return candidate;
        }

        App.Engine.Log.Warning(SwitchNotFoundWarning);
        return null;
    }

    private static AbilitySetup Create(AbilityType type, AbilityConfig config, int level) => type switch
    {
        AbilityType.EmmyImpulse => new EmmyImpulseSetup(config, level),
        AbilityType.ReloadMaster => new ReloadMasterSetup(config, level),
        AbilityType.HeavyDefensiveField => new HeavyDefensiveFieldSetup(config, level),
        AbilityType.SuperNova => new SuperNovaSetup(config, level),
        AbilityType.ChainLightning => new ChainLightningSetup(config, level),
        AbilityType.BlackHoleGenerator => new BlackHoleGeneratorSetup(config, level),
        AbilityType.StarDestroyer => new StarDestroyerSetup(config, level),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown ability."),
    };
}
