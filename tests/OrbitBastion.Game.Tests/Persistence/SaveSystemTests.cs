/*
 * Checks which store a `SaveSystem` uses, when it loads from it, and what a local save keeps. The
 * store follows a sign-in check that is asked through a delegate, so a test can change the account
 * and then call `ReinitSaver` to make the system choose again. Other tests cover the stored
 * account type, the flag for a pending choice between saves, and a full round trip through
 * `LocalStorage`. The game keeps static state, so it is reset before and after each test.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every case and clears what
    /// earlier tests left in the statics.
    /// </summary>
    public SaveSystemTests() => GameStatics.Reset();

    public void Dispose()
    {
        // The host goes first, so that anything it does to the statics while closing is cleared by
        // the reset after it.
        _host.Dispose();
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("AnonymouslyAuth", false)]
    [InlineData("GoogleAuth", true)]
    [InlineData("AppleAuth", true)]
    public void Only_a_google_or_apple_account_counts_as_authorised(string? storedType, bool authorised)
    {
        var preferences = new PreferenceStore();
        // The null case leaves the key out, while the empty case writes an empty string. Neither
        // may count as an account.
        if (storedType is not null)
        {
            preferences.SetString(BaseAuth.CurrentAuthTypePrefsKey, storedType);
        }

        Assert.Equal(authorised, BaseAuth.WasAuthorized(preferences));
    }

    [Theory]
    [InlineData(false, "Set LocalSave as Saver")]
    [InlineData(true, "Set RemoteSave as Saver")]
    public void The_store_follows_the_account_and_a_reinit_keeps_the_progress_in_memory(bool authorised, string logged)
    {
        using var profile = new ProfileHost();
        var local = new MemorySaver { BankJson = """{"Palladium": 7}""" };
        var remote = new MemorySaver { BankJson = """{"Palladium": 90}""" };
        // The lambda below captures this variable, not its value, so setting it later changes what
        // the save system sees at its next check.
        bool signedIn = false;
        // Nobody is signed in yet, so the system starts on the local store and loads its 7
        // Palladium.
        var saveSystem = new SaveSystem(() => signedIn, () => local, () => remote, profile.Host.Engine.Log);

        signedIn = authorised;
        // The store may change here but the progress in memory does not. The save that follows
        // then writes 7 to the chosen store, and in the signed-in case that replaces its 90.
        saveSystem.ReinitSaver(loadDataFromNewSaver: false);
        saveSystem.SaveAsync();

        Assert.Equal(7, saveSystem.Bank.GetCurrencyCount(Currency.Palladium));
        Assert.Same(authorised ? remote : local, saveSystem.Saver);
        Assert.Equal(1, (authorised ? remote : local).SaveCount);
        Assert.True(profile.Host.LogCapture.Contains(logged, LogLevel.Information));
        Assert.True(profile.Host.LogCapture.Contains("BaseAuth.UserWasAuthorized: " + (authorised ? "True" : "False"), LogLevel.Information));

        // This time the data is loaded from the store. Getting 7 and not 90 in the signed-in case
        // proves that the save above reached the remote store.
        saveSystem.ReinitSaver(loadDataFromNewSaver: true);
        Assert.Equal(7, saveSystem.Bank.GetCurrencyCount(Currency.Palladium));
    }

    [Fact]
    public void A_pending_choice_is_remembered_in_the_preferences_until_it_is_made()
    {
        PreferenceStore preferences = _host.Engine.Preferences;

        // Read from the file, as the next start would, once the saves so far are written.
        SaveSystem.StartWaitSaveChooseAction(preferences);
        preferences.Flush();
        bool waiting = SaveSystem.IsWaitingSaveChoseAction(new PreferenceStore(preferences.FilePath!));
        SaveSystem.StopWaitSaveChooseAction(preferences);
        preferences.Flush();

        Assert.True(waiting);
        // The second flush matters as much as the first: the new store reads the file, which would
        // still hold the flag without it.
        Assert.False(SaveSystem.IsWaitingSaveChoseAction(new PreferenceStore(preferences.FilePath!)));
    }

    [Fact]
    public void A_local_save_round_trips_the_whole_progress_and_never_the_credits()
    {
        using var profile = new ProfileHost();
        // Both players below use this one storage through separate `LocalSave` objects, so what
        // the second one knows can only have come from the saved data.
        var storage = new LocalStorage(LocalStorage.DBPathIn(profile.Host.DataFolder), profile.Host.Engine.Log);
        var player = new Player(new SaveSystem(new LocalSave(storage)));
        profile.State.Player = player;
        Assert.True(player.SaveData.IsBlankSave);

        player.EarnPrice(new Price(Currency.Palladium, 321));
        player.EarnPrice(new Price(Currency.Credits, 55));
        // The same upgrade gets a permanent and a temporary level, so the pair (1, 0) after the
        // reload shows that only the first was stored.
        player.Upgrades[0].IncrementConstantLevel();
        player.Upgrades[0].IncrementTemporaryLevel();
        player.IncrementAccessLevel(UpgradeGroup.Economy);
        player.LevelStatistics.TargetLevelCompletedWaves = 3;
        player.GlobalStatistics.MaxWave = 17;
        player.SetTutorialRewardReceived(true);
        player.SaveGame();

        var reloaded = new Player(new SaveSystem(new LocalSave(storage)));
        Assert.False(reloaded.SaveData.IsBlankSave);
        Assert.Equal(321, reloaded.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(0, reloaded.GetCurrencyCount(Currency.Credits));
        Assert.Equal((1, 0), (reloaded.Upgrades[0].ConstantLevel, reloaded.Upgrades[0].TemporaryLevel));
        Assert.Equal(1, reloaded.GetCurrentAccessLevel(UpgradeGroup.Economy));
        Assert.Equal(3, reloaded.LevelStatistics.TargetLevelCompletedWaves);
        Assert.Equal(17, reloaded.GlobalStatistics.MaxWave);
        Assert.True(reloaded.TutorialRewardReceived);
        // No slot was bought, so this checks that saving and loading does not add or lose one.
        Assert.Equal(player.SaveData.CardSlots.Count, reloaded.SaveData.CardSlots.Count);
    }
}
