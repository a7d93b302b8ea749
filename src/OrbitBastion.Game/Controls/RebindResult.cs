namespace OrbitBastion.Game.Controls;

/// <summary>The outcome of a rebinding and, when refused for a conflict, the action that holds the key.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, BattleAction? HeldBy = null);
