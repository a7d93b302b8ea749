using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>
/// The game's analytics vocabulary over one analytics service. Every event opens with the player's bank
/// balances and upgrade power; events of the battle add the temporary power. Nothing here ever throws at
/// the caller: a failed event is reported as non-fatal and dropped.
/// </summary>
public sealed class AnalyticsTracker
{
    public const string Wave = "wave";
    public const string ButtonName = "button_name";
    public const string PurchaseUpgrade = "purchase_upgrade";
    public const string ButtonClick = "button_click";
    public const string StatusParameterName = "status";

    public const string GameStartEvent = "game_start";
    public const string GameFinishEvent = "game_finish";
    public const string DefenderDeathEvent = "defender_death";
    public const string AdRewardObtainEvent = "ad_reward_obtain";
    public const string GameExitToMenuEvent = "game_exit_to_menu";

    private const string BankPrefix = "bank_";
    private static readonly Currency[] Currencies = Enum.GetValues<Currency>();

    private readonly IAnalyticsService _service;
    private readonly Func<IAnalyticsProfile?> _profile;
    private readonly Action<Exception> _reportNonFatal;
    private int _currentWave;

    /// <param name="service">Where events go.</param>
    /// <param name="profile">The player's profile, or null while none is loaded (events are then dropped).</param>
    /// <param name="reportNonFatal">Told of every event that failed.</param>
    public AnalyticsTracker(IAnalyticsService service, Func<IAnalyticsProfile?> profile, Action<Exception> reportNonFatal)
    {
        _service = service;
        _profile = profile;
        _reportNonFatal = reportNonFatal;
    }

    public IAnalyticsService Service => _service;

    /// <summary>The wave number of the running battle; 0 outside a battle.</summary>
    public int CurrentWave => _currentWave;

    public void TrackGameStart() => LogEventInternal(false, GameStartEvent, []);

    public void TrackGameFinish() => LogEventInternal(true, GameFinishEvent, []);

    public void TrackWaveStart(int number) => TrackWave("start", number);

    public void TrackWaveFinish(int number) => TrackWave("finish", number);

    /// <summary>A temporary upgrade level was bought; <paramref name="temporaryLevel"/> is the level after it.</summary>
    public void TrackPurchaseTempUpgrade(string upgradeName, UpgradeGroup group, int temporaryLevel) =>
        TrackPurchase("temp", upgradeName, group, temporaryLevel);

    /// <summary>A temporary level of <paramref name="upgrade"/> was bought.</summary>
    public void TrackPurchaseTempUpgrade(Upgrade upgrade) => TrackPurchaseTempUpgrade(upgrade.Name, upgrade.Group, upgrade.TemporaryLevel);

    /// <summary>A constant level of <paramref name="upgrade"/> was bought.</summary>
    public void TrackPurchasePermanentUpgrade(Upgrade upgrade) => TrackPurchasePermanentUpgrade(upgrade.Name, upgrade.Group, upgrade.ConstantLevel);

    /// <summary>A constant upgrade level was bought; <paramref name="constantLevel"/> is the level after it.</summary>
    public void TrackPurchasePermanentUpgrade(string upgradeName, UpgradeGroup group, int constantLevel) =>
        TrackPurchase("permanent", upgradeName, group, constantLevel);

    /// <summary>A button of the battle screen, by its element name.</summary>
    public void TrackGameButtonClick(string buttonName) =>
        LogEventInternal(true, ButtonClick, [AnalyticsParameter.Text(ButtonName, buttonName)]);

    /// <summary>A button of the menu screen, by its element name.</summary>
    public void TrackMenuButtonClick(string buttonName) =>
        LogEventInternal(false, ButtonClick, [AnalyticsParameter.Text(ButtonName, buttonName)]);

    /// <summary>The hit that destroyed the Defender: the killing unit's class name and the hit's damage.</summary>
    public void TrackDefenderDeath(IUnit killer, double damage) =>
        LogEventInternal(true, DefenderDeathEvent,
        [
            AnalyticsParameter.Text("killer", killer.GetType().Name),
            AnalyticsParameter.Double("damage", damage),
            AnalyticsParameter.Integer(Wave, _currentWave),
        ]);

    /// <summary>A reward placement paid out <paramref name="value"/> of <paramref name="currency"/>.</summary>
    public void TrackAdRewardObtain(string placement, Currency currency, long value) =>
        LogEventInternal(true, AdRewardObtainEvent,
        [
            AnalyticsParameter.Text("placement", placement),
            AnalyticsParameter.Text("currency", currency.ToString()),
            AnalyticsParameter.Integer("value", value),
        ]);

    public void TrackGameExitToMenu() =>
        LogEventInternal(true, GameExitToMenuEvent, [AnalyticsParameter.Integer(Wave, _currentWave)]);

    /// <summary>An event not in the vocabulary, outside a battle.</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => LogEventInternal(false, name, parameters);

    /// <summary>An event not in the vocabulary, inside a battle.</summary>
    public void LogGameEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => LogEventInternal(true, name, parameters);

    /// <summary>Follows the waves of a new battle, from 0.</summary>
    public void AttachWaveChangeListener(IWaveNumberSource waveGenerator)
    {
        _currentWave = 0;
        waveGenerator.WaveNumberChanged += OnWaveNumberChanged;
    }

    /// <summary>Stops following a battle's waves; the wave is 0 again.</summary>
    public void DetachWaveChangeListener(IWaveNumberSource waveGenerator)
    {
        _currentWave = 0;
        waveGenerator.WaveNumberChanged -= OnWaveNumberChanged;
    }

    private void OnWaveNumberChanged(int waveNumber) => _currentWave = waveNumber;

    private void TrackWave(string status, int number)
    {
        if (number == 0)
        {
            return;
        }

        LogEventInternal(true, Wave,
        [
            AnalyticsParameter.Text(StatusParameterName, status),
            AnalyticsParameter.Integer("number", number),
        ]);
    }

    private void TrackPurchase(string type, string upgradeName, UpgradeGroup group, int level) =>
        // Permanent purchases count as battle events too, even when made in the workshop of the menu.
        LogEventInternal(true, PurchaseUpgrade,
        [
            AnalyticsParameter.Text("upgrade_type", type),
            AnalyticsParameter.Text("upgrade_name", upgradeName),
            AnalyticsParameter.Text("upgrade_group", group.ToString()),
            AnalyticsParameter.Integer("upgrade_level", level),
        ]);

    private void LogEventInternal(bool isInGame, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            IAnalyticsProfile profile = _profile() ?? throw new InvalidOperationException($"No player profile yet for analytics event '{name}'.");
            var all = new List<AnalyticsParameter>(Currencies.Length + 2 + parameters.Count);
            foreach (Currency currency in Currencies)
            {
                all.Add(AnalyticsParameter.Integer(BankPrefix + currency, profile.GetCurrencyCount(currency)));
            }

            all.Add(AnalyticsParameter.Integer("const_power", profile.SumOfConstantLevels()));
            if (isInGame)
            {
                all.Add(AnalyticsParameter.Integer("temp_power", profile.SumOfTemporaryLevels()));
            }

            all.AddRange(parameters);
            _service.LogEvent(name, all);
        }
        catch (Exception exception)
        {
            _reportNonFatal(exception);
        }
    }
}
