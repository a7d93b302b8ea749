namespace OrbitBastion.Game.Battle;

/// <summary>
/// What the player brings into a battle: the current value of each upgrade and card the battle reads,
/// and a notice when one of them changes (a temporary upgrade bought mid-battle, a card toggled).
/// </summary>
public interface IBattleLoadout
{
    /// <summary>The current value; a card that is not slotted gives its not-slotted value.</summary>
    float Get(LoadoutValue value);

    /// <summary>Raised after <paramref name="value"/> changed.</summary>
    event Action<LoadoutValue>? Changed;
}
