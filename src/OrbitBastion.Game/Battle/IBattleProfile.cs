using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Battle;

/// <summary>The player as a battle sees it: what they bring in, and where the battle's earnings go.</summary>
public interface IBattleProfile
{
    IBattleLoadout Loadout { get; }

    /// <summary>The Defender skin in use ("default" for the built-in ship).</summary>
    string CurrentSkin { get; }

    /// <summary>True when the level being played is the player's target level.</summary>
    bool CurrentLevelIsTarget { get; }

    /// <summary>The abilities in the player's slots, in slot order.</summary>
    IReadOnlyList<AbilityType> AbilitySlots { get; }

    /// <summary>The set-up (level and numbers) of each ability.</summary>
    IReadOnlyDictionary<AbilityType, AbilitySetup> AbilitySetups { get; }

    /// <summary>Pays a kill reward after the player's conversions and returns what was paid.</summary>
    Reward EarnReward(Reward reward);

    /// <summary>Pays an amount as it is (starting credits, wave income, a level bonus).</summary>
    void EarnPrice(Price price);

    /// <summary>Moves the level progression on after a won level.</summary>
    void IncrementCompletedLevelsCountIfPossible();
}
