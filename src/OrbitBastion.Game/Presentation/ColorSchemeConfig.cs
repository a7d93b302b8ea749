namespace OrbitBastion.Game.Presentation;

/// <summary>The seven colours of a space backdrop as HTML colour strings ("#19122B"); a level record may carry one.</summary>
public sealed record ColorSchemeConfig(
    string Abyss,
    string Nebula,
    string DistantStars,
    string StarsFirstStart,
    string StarsFirstEnd,
    string StarsSecondStart,
    string StarsSecondEnd);
