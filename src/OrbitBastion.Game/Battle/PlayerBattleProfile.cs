/*
 * Adapts the player's upgrades and cards to the single lookup a battle uses. The constructor
 * registers one reader per LoadoutValue, and Get runs that reader, so it returns the value as it
 * stands at the call. Each registration also forwards the source's change event as Changed, with
 * the matching LoadoutValue, and records how to undo that subscription. Earnings and level
 * progress pass straight to the player. Dispose must be called when the battle is over, or the
 * player's upgrades and cards keep this object referenced.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Battle;

/// <summary>The player's profile as the battle reads it: each upgrade and card by its loadout value.</summary>
public sealed class PlayerBattleProfile : IBattleProfile, IBattleLoadout, IDisposable
{
    private readonly Player _player;
    /// <summary>
    /// Indexed by the enum's numeric value, for example 5 for RapidFire. A LoadoutValue without a
    /// registration in the constructor leaves a null entry, and Get then throws.
    /// </summary>
    private readonly Func<float>[] _readers = new Func<float>[Enum.GetValues<LoadoutValue>().Length];
    private readonly List<Action> _unsubscribe = [];

    public PlayerBattleProfile(Player player)
    {
        _player = player;
        Upgrade<BlasterRateOfFire>(LoadoutValue.BlasterRateOfFire);
        Upgrade<BlasterPower>(LoadoutValue.BlasterPower);
        Upgrade<GuidanceSystem>(LoadoutValue.GuidanceSystem);
        Upgrade<InertProjectiles>(LoadoutValue.InertProjectiles);
        Upgrade<Ricochet>(LoadoutValue.Ricochet);
        Upgrade<RapidFire>(LoadoutValue.RapidFire);
        Upgrade<TwinGuns>(LoadoutValue.TwinGuns);
        Upgrade<CriticalShot>(LoadoutValue.CriticalShot);
        Upgrade<CriticalAttackPower>(LoadoutValue.CriticalAttackPower);
        Upgrade<DurationOfFire>(LoadoutValue.DurationOfFire);
        Upgrade<RicochetPower>(LoadoutValue.RicochetPower);
        Upgrade<ProtectiveField>(LoadoutValue.ProtectiveField);
        Upgrade<HardArmor>(LoadoutValue.HardArmor);
        Upgrade<IonField>(LoadoutValue.IonField);
        Upgrade<JetEngines>(LoadoutValue.JetEngines);
        Upgrade<RepairDrones>(LoadoutValue.RepairDrones);
        Upgrade<StarFury>(LoadoutValue.StarFury);
        Upgrade<CollectingCreditsAfterWave>(LoadoutValue.CollectingCreditsAfterWave);
        Upgrade<CollectingPalladiumAfterWave>(LoadoutValue.CollectingPalladiumAfterWave);
        Card<ImprovedReloadSystem>(LoadoutValue.ImprovedReloadSystem);
        Card<ExperiencedCaptain>(LoadoutValue.ExperiencedCaptain);
        Card<ExperiencedGuidance>(LoadoutValue.ExperiencedGuidance);
        Card<ImprovedRadar>(LoadoutValue.ImprovedRadar);
        Card<TeamOfEngineers>(LoadoutValue.TeamOfEngineers);
        Card<HeavyGuns>(LoadoutValue.HeavyGuns);
        Card<HeavyDutyHousing>(LoadoutValue.HeavyDutyHousing);
        Card<SlowingField>(LoadoutValue.SlowingField);
        Card<HyperJump>(LoadoutValue.HyperJump);
    }

    public event Action<LoadoutValue>? Changed;

    public IBattleLoadout Loadout => this;

    public string CurrentSkin => _player.CurrentSkin;

    public bool CurrentLevelIsTarget => _player.LevelStatistics.CurrentLevelIsTarget;

    public IReadOnlyList<AbilityType> AbilitySlots => _player.AbilitySlots;

    public IReadOnlyDictionary<AbilityType, AbilitySetup> AbilitySetups => _player.AbilitySetups;

    /// <summary>
    /// Nothing is cached, so a value changed in mid-battle shows at the next call, even for a
    /// caller that ignores Changed.
    /// </summary>
    public float Get(LoadoutValue value) => _readers[(int)value]();

    public Reward EarnReward(Reward reward) => _player.EarnReward(reward);

    public void EarnPrice(Price price) => _player.EarnPrice(price);

    public void IncrementCompletedLevelsCountIfPossible() => _player.IncrementCompletedLevelsCountIfPossible();

    /// <summary>Stops following the upgrades and cards (the battle is over).</summary>
    public void Dispose()
    {
        foreach (Action unsubscribe in _unsubscribe)
        {
            unsubscribe();
        }

        // Emptying the list makes a second Dispose do nothing. The readers stay, so Get still
        // works afterwards, but Changed is no longer raised.
        _unsubscribe.Clear();
    }

    private void Upgrade<T>(LoadoutValue value)
        where T : Upgrade
    {
        // The upgrade is looked up once and captured, so the reader and the subscription both
        // follow this same instance.
        T upgrade = _player.GetUpgradeByType<T>();
        _readers[(int)value] = () => upgrade.CurrentValue;
        // Kept in a variable because the removal must be given the same delegate; a second,
        // identical lambda would not match and the subscription would stay. Changed is read when
        // the event fires, so later subscribers are reached too.
        Action changed = () => Changed?.Invoke(value);
        upgrade.Changed += changed;
        _unsubscribe.Add(() => upgrade.Changed -= changed);
    }

    private void Card<T>(LoadoutValue value)
        where T : Card
    {
        T card = _player.GetCardByType<T>();
        _readers[(int)value] = () => card.CurrentValue;
        Action changed = () => Changed?.Invoke(value);
        // Cards announce changes through ValueChanged, where upgrades use Changed; otherwise both
        // registrations work alike.
        card.ValueChanged += changed;
        _unsubscribe.Add(() => card.ValueChanged -= changed);
    }
}
