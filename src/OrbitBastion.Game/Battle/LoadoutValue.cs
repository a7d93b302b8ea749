/*
 * Keys for the battle's loadout lookup: PlayerBattleProfile uses each member's numeric value as an
 * index into an array sized by the member count, so the values must run from zero without gaps or
 * duplicates.
 */
namespace OrbitBastion.Game.Battle;

/// <summary>The numbers a battle reads from the player's upgrades and slotted cards.</summary>
public enum LoadoutValue
{
    BlasterRateOfFire,
    BlasterPower,
    GuidanceSystem,
    InertProjectiles,
    Ricochet,
    RapidFire,
    TwinGuns,
    CriticalShot,
    CriticalAttackPower,
    DurationOfFire,
    RicochetPower,
    ProtectiveField,
    HardArmor,
    IonField,
    JetEngines,
    RepairDrones,
    StarFury,
    CollectingCreditsAfterWave,
    CollectingPalladiumAfterWave,
    ImprovedReloadSystem,
    ExperiencedCaptain,
    ExperiencedGuidance,
    ImprovedRadar,
    TeamOfEngineers,
    HeavyGuns,
    HeavyDutyHousing,
    SlowingField,
    HyperJump,
}
