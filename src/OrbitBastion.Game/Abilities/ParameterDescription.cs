namespace OrbitBastion.Game.Abilities;

/// <summary>One ability parameter as the screens show it; an absent value stays absent.</summary>
public sealed record ParameterDescription(string Name, float? Value, AbilitySuffixType SuffixType);
