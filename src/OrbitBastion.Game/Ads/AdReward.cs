using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Ads;

/// <summary>What a placement pays: its currency and amount, or no value when none is offered.</summary>
public sealed record AdReward(Placement Placement, Price? Value);
