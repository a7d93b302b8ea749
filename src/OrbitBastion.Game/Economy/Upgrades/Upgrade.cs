using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>
/// One improvable property of the ship or the economy. Its level is a permanent part bought with palladium
/// and a battle-only part bought with credits; the value follows from the level by the balance curve.
/// </summary>
public abstract class Upgrade
{
    private int _constantLevel;
    private int _temporaryLevel;
    private float _currentValue;

    protected Upgrade(IReadOnlyDictionary<string, int> saveConstantLevels)
    {
        BaseValue = RemoteConfig.GetBaseValue(this);
        AddValue = RemoteConfig.GetAddValue(this);
        StepValue = RemoteConfig.GetStepValue(this);
        MaxValue = RemoteConfig.GetMaxValue(this);
        GameEpisode.Destroyed += ClearTempLevel;
        ConstantLevel = saveConstantLevels.TryGetValue(Name, out int saved) ? saved : 0;
        TemporaryLevel = 0;
    }

    public event Action<int>? ConstantLevelChanged;

    public event Action<int>? TemporaryLevelChanged;

    /// <summary>Raised whenever the value is recomputed, before the level event.</summary>
    public event Action? Changed;

    /// <summary>The stable name: key in the balance document, in saves, products and translations.</summary>
    public abstract string Name { get; }

    public abstract UpgradeGroup Group { get; }

    public abstract UpgradeSuffixType SuffixType { get; }

    /// <summary>True when the value is a whole number; otherwise it keeps two decimals.</summary>
    public abstract bool RoundedValue { get; }

    /// <summary>The group access level the player must own before this upgrade is sold.</summary>
    public abstract int AccessLevelValue { get; }

    public float BaseValue { get; }

    public float AddValue { get; }

    public float StepValue { get; }

    /// <summary>Where the shop stops selling levels; 0 means never.</summary>
    public float MaxValue { get; }

    public int AccessLevel => AccessLevelValue;

    public int CurrentLevel => _constantLevel + _temporaryLevel;

    public bool IsMaximumReached => MaxValue > 0f && CurrentValue >= MaxValue;

    public int ConstantLevel
    {
        get => _constantLevel;
        set
        {
            _constantLevel = value;
            UpdateValue();
            ConstantLevelChanged?.Invoke(value);
        }
    }

    public int TemporaryLevel
    {
        get => _temporaryLevel;
        set
        {
            _temporaryLevel = value;
            UpdateValue();
            TemporaryLevelChanged?.Invoke(value);
        }
    }

    public float CurrentValue
    {
        get => _currentValue;
        private set
        {
            _currentValue = value;
            Changed?.Invoke();
        }
    }

    public void IncrementConstantLevel() => ConstantLevel++;

    public void IncrementTemporaryLevel() => TemporaryLevel++;

    /// <summary>Battle-only levels end with the battle.</summary>
    public void ClearTempLevel() => TemporaryLevel = 0;

    /// <summary>The value at <paramref name="level"/>, in single precision, in the order the balance defines it.</summary>
    public float ValueAtLevel(int level)
    {
        float raw = BaseValue + Utilities.ArithmeticProgressionSum(AddValue, StepValue, level);
        return RoundedValue ? MathF.Round(raw, MidpointRounding.ToEven) : MathF.Round(raw * 100f, MidpointRounding.ToEven) / 100f;
    }

    private void UpdateValue() => CurrentValue = ValueAtLevel(CurrentLevel);
}
