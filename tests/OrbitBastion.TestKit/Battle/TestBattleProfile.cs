/*
 * Gives a battle a profile held in plain memory, which a test can set up beforehand and inspect
 * afterwards. The battle sees the IBattleProfile members, while the concrete FixedLoadout, Slots
 * and Setups expose the same objects for changing, so an edit shows through the interface at once.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.TestKit.Battle;

/// <summary>A battle profile that keeps its own purse: rewards are paid unconverted.</summary>
public sealed class TestBattleProfile : IBattleProfile
{
    public FixedLoadout FixedLoadout { get; } = new();

    public IBattleLoadout Loadout => FixedLoadout;

    public string CurrentSkin { get; set; } = "default";

    public bool CurrentLevelIsTarget { get; set; } = true;

    public List<AbilityType> Slots { get; } = [];

    public Dictionary<AbilityType, AbilitySetup> Setups { get; } = [];

    public IReadOnlyList<AbilityType> AbilitySlots => Slots;

    public IReadOnlyDictionary<AbilityType, AbilitySetup> AbilitySetups => Setups;

    public Dictionary<Currency, long> Balance { get; } = [];

    public int CompletedLevels { get; private set; }

    public Reward EarnReward(Reward reward)
    {
        foreach (Price price in reward.All)
        {
            EarnPrice(price);
        }

        return reward;
    }

    /// <summary>
    /// A currency not yet held counts as 0: earning 5 and then 3 leaves 8.
    /// </summary>
    public void EarnPrice(Price price) => Balance[price.Currency] = Balance.GetValueOrDefault(price.Currency) + price.Value;

    /// <summary>
    /// Counts every call without a condition, so a test sees how often the battle reported a
    /// completed level.
    /// </summary>
    public void IncrementCompletedLevelsCountIfPossible() => CompletedLevels++;
}
