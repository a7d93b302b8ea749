using OrbitBastion.Game.Battle;

namespace OrbitBastion.TestKit.Battle;

/// <summary>A loadout with values a test sets directly; unset cards read as not slotted.</summary>
public sealed class FixedLoadout : IBattleLoadout
{
    private readonly Dictionary<LoadoutValue, float> _values = new()
    {
        [LoadoutValue.BlasterRateOfFire] = 1f,
        [LoadoutValue.BlasterPower] = 10f,
        [LoadoutValue.GuidanceSystem] = 300f,
        [LoadoutValue.CriticalAttackPower] = 150f,
        [LoadoutValue.DurationOfFire] = 2f,
        [LoadoutValue.HardArmor] = 100f,
        [LoadoutValue.ImprovedReloadSystem] = 1f,
        [LoadoutValue.ImprovedRadar] = 100f,
        [LoadoutValue.HeavyGuns] = 100f,
    };

    public event Action<LoadoutValue>? Changed;

    /// <summary>Sets one value and tells the battle, as a purchase or a card toggle would.</summary>
    public FixedLoadout Set(LoadoutValue value, float amount)
    {
        _values[value] = amount;
        Changed?.Invoke(value);
        return this;
    }

    public float Get(LoadoutValue value) => _values.GetValueOrDefault(value);
}
