namespace OrbitBastion.Game.Economy;

/// <summary>An amount of one currency; a negative <see cref="Value"/> is a debit.</summary>
public readonly record struct Price(Currency Currency, long Value);
