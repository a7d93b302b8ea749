/*
 * Reads the signed-in player's progress out of a cloud snapshot and sends the whole of it back as
 * one update. The property getters build slash-separated paths and fetch them through ValueAt or
 * JsonAt, converting what they find. SaveProgress goes the other way: MakeUpdate turns the live
 * SaveData into nested dictionaries, and ProgressDataManager takes them for the cloud. The paths
 * read here and the keys written by MakeUpdate must match, since a key changed on one side leaves
 * the other looking in the wrong place.
 */
using System.Text.Json;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The signed-in player's store: reads come from the cloud snapshot loaded at sign-in, a save writes the
/// whole progress back to the player's node as one multi-path update.
/// </summary>
public sealed class RemoteSave : ISaver
{
    /// <summary>
    /// The getters spell "Player/" out in their paths, so changing this constant alone would send
    /// saves where no getter looks.
    /// </summary>
    public const string PlayerKey = "Player";
    public const string TutorialRewardReceivedKey = "TutorialRewardReceived";

    /// <summary>
    /// Kept as a delegate and asked again at every read, so a snapshot loaded later is seen without
    /// making a new store.
    /// </summary>
    private readonly Func<CloudDataSnapshot?> _snapshot;

    /// <summary>The store over the progress manager's current snapshot.</summary>
    public RemoteSave()
        : this(() => ProgressDataManager.CurrentDataSnapshot)
    {
    }

    /// <summary>The store over the snapshot <paramref name="snapshot"/> gives.</summary>
    public RemoteSave(Func<CloudDataSnapshot?> snapshot) => _snapshot = snapshot;

    /// <summary>True when the last save reached the cloud database (or its offline queue).</summary>
    public bool LastSyncQueued { get; private set; }

    /// <summary>
    /// The node holds the date as JSON text, quotes included, because MakeUpdate serializes it
    /// first. A missing value gives default, which SaveData.IsBlankSave takes as never saved.
    /// </summary>
    public DateTime LastSaveDateTime =>
        Text("Player/LastSaveDateTime") is { } text ? JsonSerializer.Deserialize<DateTime>(text) : default;

    /// <summary>
    /// Goes by the enum's members and not by the node's children: a group missing in the cloud gets
    /// 0, and an unknown child is ignored.
    /// </summary>
    public Dictionary<UpgradeGroup, int>? AccessLevels =>
        Enum.GetValues<UpgradeGroup>().ToDictionary(group => group, group => Int("Player/AccessLevels/" + group));

    public Dictionary<Currency, long>? BankAccount =>
        Enum.GetValues<Currency>().ToDictionary(currency => currency, currency => Long("Player/Bank/" + currency));

    /// <summary>
    /// MakeCards(null) serves here just for the list of card names; a card without a cloud value
    /// counts 0 parts.
    /// </summary>
    public Dictionary<string, int>? CardsData =>
        CardsController.MakeCards(null).ToDictionary(card => card.Name, card => Int("Player/Cards/" + card.Name));

    /// <summary>
    /// Null when nothing is stored, unlike AbilitySlotsSaveDataList, which gives an empty list in
    /// that case.
    /// </summary>
    public List<string>? CardSlotsSaveDataList =>
        JsonAt("Player/CardSlots") is { } json ? JsonSerializer.Deserialize<List<string>>(json) : null;

    public Dictionary<string, int>? AbilitiesData
    {
        get
        {
            var abilities = new Dictionary<string, int>();
            foreach (AbilityType type in Enum.GetValues<AbilityType>())
            {
                // An ability without a value is left out instead of being given 0: the saved form
                // uses −1 for one not received, so a made-up 0 would read as a level.
                if (ValueAt("Player/Abilities/" + type) is { } level)
                {
                    abilities[type.ToString()] = CloudValues.ToInt(level);
                }
            }

            return abilities;
        }
    }

    public List<string>? AbilitySlotsSaveDataList =>
        JsonAt("Player/AbilitySlots") is { } json ? JsonSerializer.Deserialize<List<string>>(json) ?? [] : [];

    public Statistics GlobalStatistics => new()
    {
        MaxWave = Int("Player/GlobalStatistics/MaxWave"),
        EnemiesDestroyed = Int("Player/GlobalStatistics/EnemiesDestroyed"),
        PalladiumReceived = Long("Player/GlobalStatistics/PalladiumReceived"),
    };

    /// <summary>
    /// Absent values fall back to the defaults LevelStatistics declares, not to the 0 that Int
    /// gives otherwise.
    /// </summary>
    public LevelStatistics LevelStatistics => new()
    {
        TargetLevelNumber = Int("Player/LevelStatistics/TargetLevelNumber", LevelStatistics.TargetLevelNumberDefaultValue),
        TargetLevelCompletedWaves = Int("Player/LevelStatistics/TargetLevelCompletedWaves", LevelStatistics.TargetLevelCompletedWavesDefaultValue),
    };

    public string CurrentSkin => Text("Player/Skins/Current") ?? Skins.DefaultSkinName;

    public Dictionary<string, int>? UpgradesSave =>
        UpgradeController.MakeUpgrades(new Dictionary<string, int>()).ToDictionary(upgrade => upgrade.Name, upgrade => Int("Player/Upgrades/" + upgrade.Name));

    /// <summary>
    /// This flag lies beside the "Player" node, not inside it, so its path has no prefix. Absent
    /// counts as false.
    /// </summary>
    public bool TutorialRewardReceived =>
        ValueAt(TutorialRewardReceivedKey) is { } received && CloudValues.ToBool(received);

    /// <summary>The update the save sends: the whole "Player" subtree and the tutorial reward flag.</summary>
    public static Dictionary<string, object?> MakeUpdate(SaveData saveData, DateTime utcNow)
    {
        // Enum keys are stored by member name, so renaming a member cuts it off from values
        // already saved. The card slots are stored by position, with NullStringValue holding the
        // place of an empty one.
        var player = new Dictionary<string, object?>
        {
            ["LastSaveDateTime"] = JsonSerializer.Serialize(utcNow),
            ["AccessLevels"] = saveData.AccessLevels.ToDictionary(entry => entry.Key.ToString(), entry => entry.Value),
            ["Bank"] = saveData.Bank.GetData(),
            ["CardSlots"] = saveData.CardSlots.Select(slot => slot.CurrentCard?.Name ?? CardsSlotController.NullStringValue).ToList(),
            ["Cards"] = saveData.Cards.ToDictionary(card => card.Name, card => card.TotalParts),
            ["Abilities"] = saveData.GetAbilitiesSaveDictionary(),
            ["AbilitySlots"] = saveData.GetAbilitySlotsSaveData(),
            ["GlobalStatistics"] = saveData.GlobalStatistics.ToDictionary(),
            ["LevelStatistics"] = saveData.LevelStatistics.ToDictionary(),
            ["Upgrades"] = saveData.Upgrades.ToDictionary(upgrade => upgrade.Name, upgrade => upgrade.ConstantLevel),
            ["Skins"] = new Dictionary<string, object> { [ProgressForms.CurrentSkinKey] = saveData.CurrentSkin },
        };
        // The player dictionary travels as one value under one key, so a new part of the progress
        // has to be added above to be saved at all.
        return new Dictionary<string, object?>
        {
            [PlayerKey] = player,
            [TutorialRewardReceivedKey] = saveData.TutorialRewardReceived,
        };
    }

    public const string NoSnapshotLog = "Cloud progress not written: the cloud node was never read, and a write would replace it unseen";

    public void SaveProgress(SaveData saveData)
    {
        if (_snapshot() is null)
        {
            // The progress in memory came from no cloud read: writing it would wipe what the cloud holds.
            App.Engine.Log.Warning(NoSnapshotLog);
            // SaveSystem.OnSaveChosen clears the local tables when this is true, so a skipped
            // write must reset what an earlier save left here.
            LastSyncQueued = false;
            return;
        }

        LastSyncQueued = ProgressDataManager.SyncProgressToRemoteDatabase(MakeUpdate(saveData, DateTime.UtcNow));
    }

    private object? ValueAt(string path) => CloudValues.ToPlain(_snapshot()?.Child(path));

    private string? JsonAt(string path) => _snapshot()?.GetJsonValue(path);

    /// <summary>
    /// The invariant culture keeps a number's text the same on every device language.
    /// </summary>
    private string? Text(string path) => ValueAt(path) is { } value ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The default stands in for an absent value; one that is present goes to CloudValues.ToInt
    /// whatever it holds.
    /// </summary>
    private int Int(string path, int defaultValue = 0) => ValueAt(path) is { } value ? CloudValues.ToInt(value) : defaultValue;

    private long Long(string path) => ValueAt(path) is { } value ? CloudValues.ToLong(value) : 0;
}
