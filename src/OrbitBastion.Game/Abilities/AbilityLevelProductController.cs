namespace OrbitBastion.Game.Abilities;

/// <summary>The prices of ability levels.</summary>
public static class AbilityLevelProductController
{
    /// <summary>AI memory blocks for the steps 0→1, 1→2, 2→3 and 3→4; level 4 is the last.</summary>
    public static int[] GetAbilityLevelProductPrices() => [1, 2, 3, 4];
}
