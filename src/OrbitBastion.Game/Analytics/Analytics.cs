using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.AnalyticsEvents;

// The namespace is not named after the folder: a namespace "Analytics" would hide this class from the
// rest of the game.

/// <summary>
/// The game's analytics events, one method per event, over the tracker of the running game. Before a game
/// is launched every call does nothing; no call ever throws.
/// </summary>
public static class Analytics
{
    public const string Wave = AnalyticsTracker.Wave;
    public const string ButtonName = AnalyticsTracker.ButtonName;
    public const string PurchaseUpgrade = AnalyticsTracker.PurchaseUpgrade;
    public const string ButtonClick = AnalyticsTracker.ButtonClick;
    public const string StatusParameterName = AnalyticsTracker.StatusParameterName;

    /// <summary>The start of the line logged for each dropped event.</summary>
    public const string DroppedEventLog = "Analytics event dropped";

    private static AnalyticsTracker? _tracker;

    /// <summary>The tracker in use, or null before launch.</summary>
    public static AnalyticsTracker? Tracker => _tracker;

    /// <summary>Puts <paramref name="tracker"/> in charge (tests make their own).</summary>
    public static void Reset(AnalyticsTracker? tracker) => _tracker = tracker;

    /// <summary>
    /// The tracker of a launched game: events go to the local stand-in's file in the data folder, read the
    /// economy from <paramref name="profile"/> (null while no profile is loaded), carry the
    /// player's user id as it changes, and failures are written to the engine log as warnings.
    /// </summary>
    public static AnalyticsTracker Configure(GameEngine engine, AppInfo appInfo, Func<IAnalyticsProfile?> profile)
    {
        var service = new LocalAnalyticsService(Path.Combine(engine.DataFolder, LocalAnalyticsService.FileName));
        service.SetUserId(appInfo.UserId);
        appInfo.UserIdChanged += service.SetUserId;
        var tracker = new AnalyticsTracker(service, profile, e => engine.Log.Warning($"{DroppedEventLog}: {e.Message}", e));
        Reset(tracker);
        return tracker;
    }

    public static void TrackGameStart() => _tracker?.TrackGameStart();

    public static void TrackGameFinish() => _tracker?.TrackGameFinish();

    public static void TrackWaveStart(int number) => _tracker?.TrackWaveStart(number);

    public static void TrackWaveFinish(int number) => _tracker?.TrackWaveFinish(number);

    public static void TrackPurchaseTempUpgrade(Upgrade upgrade) => _tracker?.TrackPurchaseTempUpgrade(upgrade);

    public static void TrackPurchasePermanentUpgrade(Upgrade upgrade) => _tracker?.TrackPurchasePermanentUpgrade(upgrade);

    public static void TrackPurchaseTempUpgrade(string upgradeName, UpgradeGroup group, int temporaryLevel) =>
        _tracker?.TrackPurchaseTempUpgrade(upgradeName, group, temporaryLevel);

    public static void TrackPurchasePermanentUpgrade(string upgradeName, UpgradeGroup group, int constantLevel) =>
        _tracker?.TrackPurchasePermanentUpgrade(upgradeName, group, constantLevel);

    public static void TrackGameButtonClick(string buttonName) => _tracker?.TrackGameButtonClick(buttonName);

    public static void TrackMenuButtonClick(string buttonName) => _tracker?.TrackMenuButtonClick(buttonName);

    public static void TrackDefenderDeath(IUnit killer, double damage) => _tracker?.TrackDefenderDeath(killer, damage);

    public static void TrackAdRewardObtain(string placement, Currency currency, long value) =>
        _tracker?.TrackAdRewardObtain(placement, currency, value);

    public static void TrackGameExitToMenu() => _tracker?.TrackGameExitToMenu();

    public static void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _tracker?.LogEvent(name, parameters);

    public static void LogGameEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _tracker?.LogGameEvent(name, parameters);

    public static void AttachWaveChangeListener(IWaveNumberSource waveGenerator) => _tracker?.AttachWaveChangeListener(waveGenerator);

    public static void DetachWaveChangeListener(IWaveNumberSource waveGenerator) => _tracker?.DetachWaveChangeListener(waveGenerator);
}
