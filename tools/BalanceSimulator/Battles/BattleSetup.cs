using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>What every battle of a run shares: the profile, the data it plays with and how the player acts.</summary>
/// <param name="ProfileFolder">A game data folder holding the profile; each battle starts from a copy of it.</param>
/// <param name="LevelDatabase">A level database to play instead of the shipped one, or null.</param>
/// <param name="BalanceJson">A balance document to play with instead of the built-in one, or null.</param>
/// <param name="Policy">What the simulated player does in battle.</param>
/// <param name="MaxGameSeconds">Game seconds after which a battle is stopped as it stands.</param>
/// <param name="ScratchFolder">A folder of this worker's own, where each battle's copy of the profile lives.</param>
public sealed record BattleSetup(
    string ProfileFolder,
    string? LevelDatabase,
    string? BalanceJson,
    PlayerPolicy Policy,
    float MaxGameSeconds,
    string ScratchFolder);
