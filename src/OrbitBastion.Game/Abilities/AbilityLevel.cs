namespace OrbitBastion.Game.Abilities;

/// <summary>The level of one ability: −1 until received, then 0 up to the last level value.</summary>
public sealed class AbilityLevel
{
    private readonly float[] _levelValues;

    public AbilityLevel(float[] levelValues, int level)
    {
        _levelValues = levelValues;
        // A saved level past the last value (another level database, a damaged save) is the last level.
        Level = Math.Clamp(level, -1, levelValues.Length - 1);
    }

    /// <summary>Raised after every level change.</summary>
    public event Action? Changed;

    public int Level { get; private set; }

    public float CurrentValue => _levelValues[Level];

    public float FirstLevelValue => _levelValues[0];

    /// <summary>The value one level up, or none at the last level.</summary>
    public float? NextValue => Level + 1 < _levelValues.Length ? _levelValues[Level + 1] : null;

    public void IncreaseLevel()
    {
        Level++;
        Changed?.Invoke();
    }
}
