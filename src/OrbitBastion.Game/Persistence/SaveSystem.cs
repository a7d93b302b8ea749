using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// Owns the player's live progress and the store it is saved to: the local database for a player nobody
/// signed in, the cloud tree for a signed-in Google or Apple player.
/// </summary>
public sealed class SaveSystem
{
    /// <summary>Present while the player still has to choose between local and cloud progress.</summary>
    public const string WaitSaveChooseActionPrefsKey = "WaitSaveChooseAction";

    private readonly SaveData _saveData = new();
    private readonly Func<bool> _userWasAuthorized;
    private readonly Func<ISaver> _makeLocalSave;
    private readonly Func<ISaver>? _makeRemoteSave;
    private readonly Log? _log;
    private ISaver? _saver;

    /// <summary>Picks the store for the current account and fills the progress from it.</summary>
    public SaveSystem(Func<bool> userWasAuthorized, Func<ISaver> makeLocalSave, Func<ISaver>? makeRemoteSave = null, Log? log = null)
    {
        _userWasAuthorized = userWasAuthorized;
        _makeLocalSave = makeLocalSave;
        _makeRemoteSave = makeRemoteSave;
        _log = log;
        CheckSaver();
        LoadSave();
    }

    /// <summary>Progress kept in one given store, whoever is signed in.</summary>
    public SaveSystem(ISaver saver)
        : this(() => false, () => saver)
    {
    }

    /// <summary>The store progress is written to now.</summary>
    public ISaver Saver => _saver!;

    public SaveData SaveData => _saveData;

    public Dictionary<UpgradeGroup, int> AccessLevels => _saveData.AccessLevels;

    public Bank Bank => _saveData.Bank;

    public List<CardSlot> CardSlots => _saveData.CardSlots;

    public List<Card> Cards => _saveData.Cards;

    public Dictionary<AbilityType, AbilitySetup> AbilitySetups => _saveData.AbilitySetups;

    public List<AbilityType> AbilitySlots => _saveData.AbilitySlots;

    public Statistics GlobalStatistics => _saveData.GlobalStatistics;

    public LevelStatistics LevelStatistics => _saveData.LevelStatistics;

    public string CurrentSkin => _saveData.CurrentSkin;

    public List<Upgrade> Upgrades => _saveData.Upgrades;

    public bool TutorialRewardReceived
    {
        get => _saveData.TutorialRewardReceived;
        set => _saveData.TutorialRewardReceived = value;
    }

    public const string CloudWriteNotQueuedLog = "Local progress kept: the cloud write was not queued";

    /// <summary>True while a choice between local and cloud progress is pending, across restarts.</summary>
    public static bool IsWaitingSaveChoseAction(PreferenceStore preferences) => preferences.HasKey(WaitSaveChooseActionPrefsKey);

    /// <summary>True while the running game's player still has to choose between local and cloud progress.</summary>
    public static bool IsWaitingSaveChoseActionNow => IsWaitingSaveChoseAction(App.Engine.Preferences);

    public static void StartWaitSaveChooseAction() => StartWaitSaveChooseAction(App.Engine.Preferences);

    public static void StopWaitSaveChooseAction() => StopWaitSaveChooseAction(App.Engine.Preferences);

    /// <summary>
    /// The player chose which progress to keep: the cloud saver takes over, with the cloud progress
    /// loaded when the cloud card was chosen, and the kept progress is written to the cloud. The local
    /// rows go only once that write is in the cloud database's queue, so a failed write loses nothing:
    /// they stay, and a later sign-out plays on with them.
    /// </summary>
    public static void OnSaveChosen(bool isLocal)
    {
        App.IsLoading = true;
        try
        {
            Player player = App.Player;
            if (isLocal && player.SaveSystem.Saver is not LocalSave)
            {
                // Asked again after a restart, the profile came from the cloud: the device's progress is the one chosen.
                player.LoadProgressFrom(new LocalSave(App.LocalStorage));
            }

            player.ReplaceSaver(loadDataFromNewSaver: !isLocal);
            player.SaveGame();
            if (player.SaveSystem.Saver is RemoteSave { LastSyncQueued: true })
            {
                App.LocalStorage.ClearTables(withEventTable: !isLocal);
            }
            else
            {
                App.Engine.Log.Error(CloudWriteNotQueuedLog);
            }

            StopWaitSaveChooseAction();
        }
        finally
        {
            App.IsLoading = false;
        }
    }

    public static void StartWaitSaveChooseAction(PreferenceStore preferences)
    {
        preferences.SetInt(WaitSaveChooseActionPrefsKey, 1);
        preferences.Save();
    }

    public static void StopWaitSaveChooseAction(PreferenceStore preferences)
    {
        preferences.DeleteKey(WaitSaveChooseActionPrefsKey);
        preferences.Save();
    }

    /// <summary>
    /// Picks the store again for the account now signed in; the progress in memory is replaced from it
    /// only when <paramref name="loadDataFromNewSaver"/>, otherwise the next save writes it there.
    /// </summary>
    public void ReinitSaver(bool loadDataFromNewSaver)
    {
        CheckSaver();
        if (loadDataFromNewSaver)
        {
            LoadSave();
        }
    }

    /// <summary>The progress of both stores side by side, each read afresh: (local, cloud).</summary>
    public static (SaveData Local, SaveData Remote) GetLocalAndRemoteSaves()
    {
        var local = new SaveData();
        local.Fill(new LocalSave(App.LocalStorage));
        var remote = new SaveData();
        remote.Fill(new RemoteSave());
        return (local, remote);
    }

    /// <summary>True when the last save could not be written; the progress is still in memory.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>
    /// Writes the progress to the current store. A local save is complete when this returns. A write that
    /// fails keeps the progress in memory and is logged; the next save writes it all again.
    /// </summary>
    public Task SaveAsync()
    {
        if (_saver is null)
        {
            CheckSaver();
        }

        try
        {
            _saver!.SaveProgress(_saveData);
            LastSaveFailed = false;
        }
        catch (Exception exception) when (exception is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            _log?.Warning($"Progress could not be saved and is kept in memory until the next save: {exception.GetType().Name}: {exception.Message}");
        }

        return Task.CompletedTask;
    }

    private void CheckSaver()
    {
        bool authorized = _userWasAuthorized();
        _log?.Info("BaseAuth.UserWasAuthorized: " + (authorized ? "True" : "False"));
        if (authorized && _makeRemoteSave is not null)
        {
            _saver = _makeRemoteSave();
            _log?.Info("Set RemoteSave as Saver");
        }
        else
        {
            _saver = _makeLocalSave();
            _log?.Info("Set LocalSave as Saver");
        }
    }

    /// <summary>Replaces the progress in memory with what <paramref name="store"/> holds; the current store stays.</summary>
    public void FillFrom(ISaver store) => _saveData.Fill(store);

    private void LoadSave() => _saveData.Fill(_saver!);
}
