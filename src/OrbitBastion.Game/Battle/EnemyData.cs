namespace OrbitBastion.Game.Battle;

/// <summary>One entry of a level's enemy mix: a type, its share of each wave, and the wave it starts in.</summary>
public readonly record struct EnemyData(EnemyType EnemyType, int Percent, int Wave);
