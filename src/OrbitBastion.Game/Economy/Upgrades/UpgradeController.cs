namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Builds the player's upgrades from a save.</summary>
public static class UpgradeController
{
    /// <summary>All 23 upgrades in their fixed order, whatever the order of the saved levels.</summary>
    public static List<Upgrade> MakeUpgrades(IReadOnlyDictionary<string, int> save) =>
    [
        new BlasterPower(save),
        new BlasterRateOfFire(save),
        new GuidanceSystem(save),
        new InertProjectiles(save),
        new CriticalShot(save),
        new CriticalAttackPower(save),
        new TwinGuns(save),
        new RapidFire(save),
        new DurationOfFire(save),
        new Ricochet(save),
        new RicochetPower(save),
        new HardArmor(save),
        new RepairDrones(save),
        new ProtectiveField(save),
        new JetEngines(save),
        new IonField(save),
        new StarFury(save),
        new CollectingCreditsAfterWave(save),
        new CollectingPalladiumAfterWave(save),
        new CheapWeapons(save),
        new CheapArmor(save),
        new CreditConverter(save),
        new PalladiumConverter(save),
    ];
}
