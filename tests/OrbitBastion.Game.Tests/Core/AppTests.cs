/*
 * Starts the whole game in a headless host and checks what the App class and its companions have
 * settled afterwards: locale, menu scene, loaded progress, first-run flag, back key, network
 * checks, user id, pause state and selected level. Each test builds its own HeadlessHost, calls
 * LaunchGame before touching any game state, and then drives time through frames or waits on a
 * condition. App, InputChecker and NetworkChecker hold static state, so a test that subscribes to
 * or replaces something there puts it back in a finally block.
 */
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Core;

public class AppTests
{
    /// <summary>
    /// The last two rows are the fallback: French and Traditional Chinese have no locale of their
    /// own here and must end as en-US, so Traditional must not slip into zh_Hans.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "ru-RU")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.English, "en-US")]
    [InlineData(SystemLanguage.Korean, "ko")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh_Hans")]
    [InlineData(SystemLanguage.French, "en-US")]
    [InlineData(SystemLanguage.ChineseTraditional, "en-US")]
    public void The_device_language_picks_the_locale_and_anything_else_is_english(SystemLanguage language, string expected)
    {
        using var host = new HeadlessHost(platform: new HeadlessPlatform { SystemLanguage = language });
        host.LaunchGame();

        Assert.Equal(expected, Locale.GetLocale());
        // A lookup that only echoed its key would fail here, so this shows that the chosen locale
        // really has texts loaded.
        Assert.NotEqual("app_name", Locale.__("app_name"));
    }

    [Fact]
    public void Start_up_leaves_the_companions_alive_on_the_menu_scene()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();

        Assert.Equal((int)SceneCodes.Menu, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
        foreach (string name in new[] { NetworkChecker.ObjectName, RoutineManager.ObjectName, InputChecker.ObjectName, AppStateChecker.ObjectName })
        {
            Assert.NotNull(host.Engine.Find(name));
        }
    }

    [Fact]
    public void Progress_loading_ends_with_the_built_in_balance_active_when_nothing_can_be_fetched()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        // LaunchGame returns before the progress is in, so the balance may be read only after this
        // wait.
        host.UntilOffThread(() => App.IsLoaded, "progress loaded");

        Assert.Equal(8, RemoteConfig.GetEnemyCount().Min);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_run_is_the_one_without_a_local_database()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first host has to be disposed before the second opens the same folder, hence the
            // nested block.
            using (var first = new HeadlessHost(dataFolder: folder))
            {
                first.LaunchGame();
                Assert.True(App.IsFirstRun);
                first.UntilOffThread(() => App.IsLoaded, "progress loaded");
                // The flag describes how this run began, so finishing the load must not flip it.
                Assert.True(App.IsFirstRun);
            }

            using var second = new HeadlessHost(dataFolder: folder);
            second.LaunchGame();
            Assert.False(App.IsFirstRun);
        }
        finally
        {
            // The second host is disposed when the try block ends, which comes before this delete.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_back_key_is_reported_except_while_loading_or_in_the_tutorial()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        int presses = 0;
        // A named local function gives the event the same handler to remove later.
        void OnBack() => presses++;
        InputChecker.BackButtonPressed += OnBack;
        try
        {
            PressEscape(host);
            Assert.Equal(1, presses);

            App.IsLoading = true;
            PressEscape(host);
            App.IsLoading = false;
            Assert.Equal(1, presses);

            // The loading flag is already off again, so the tutorial check alone has to hold back
            // this press.
            InputChecker.TutorialLaunched = () => true;
            PressEscape(host);
            Assert.Equal(1, presses);
        }
        finally
        {
            InputChecker.BackButtonPressed -= OnBack;
            InputChecker.TutorialLaunched = static () => false;
        }
    }

    [Fact]
    public void A_network_change_is_noticed_at_the_next_five_second_check_and_a_blip_inside_one_is_not()
    {
        var platform = new HeadlessPlatform { InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        // Each frame is half a second: 5 frames make 2.5 s, the loss lasts 2 frames until 3.5 s,
        // and 12 more reach 9.5 s. The check at five seconds therefore sees a working connection.
        using var host = new HeadlessHost(platform: platform, step: 0.5f);
        host.LaunchGame();
        var changes = new List<bool>();
        NetworkChecker.NetworkIsReachableChanged += changes.Add;
        try
        {
            Assert.True(NetworkChecker.NetworkIsReachable);
            host.Frames(5);
            platform.InternetReachability = NetworkReachability.NotReachable;
            host.Frames(2);
            // Coming back over a carrier network instead of the local one must not count as a
            // change, since both are reachable.
            platform.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            host.Frames(12);
            Assert.Empty(changes);

            // A lasting loss is reported once, at most five seconds late.
            platform.InternetReachability = NetworkReachability.NotReachable;
            // Ten frames are five seconds, one whole interval, so a check must fall inside them.
            host.Frames(10);
            Assert.Equal([false], changes);
            Assert.False(NetworkChecker.NetworkIsReachable);
        }
        finally
        {
            // Delegates made from the same method of the same list compare equal, so this removes
            // the handler added above.
            NetworkChecker.NetworkIsReachableChanged -= changes.Add;
        }
    }

    [Fact]
    public void A_null_user_id_is_stored_empty_announced_and_read_back_as_none()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        var announced = new List<string?>();
        App.AppInfo.UserIdChanged += announced.Add;

        App.AppInfo.UserId = "u-1";
        App.AppInfo.UserId = null;

        Assert.Equal(["u-1", null], announced);
        // The fallback "unset" tells a stored empty string from a key that was never written.
        Assert.Equal(string.Empty, host.Engine.Preferences.GetString(AppInfo.UserIdPrefsKey, "unset"));
        // What is on disk once the saves made so far are written.
        host.Engine.Preferences.Flush();
        // A second store on the same file proves the round trip through disk, not through the
        // first store's memory.
        var reloaded = new AppInfo(host.Platform, new Engine.Storage.PreferenceStore(host.Engine.Preferences.FilePath!));
        Assert.Null(reloaded.UserId);
    }

    [Fact]
    public void Pause_reports_are_logged_and_kept()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();

        host.Engine.Application.SetPaused(true);
        Assert.True(App.IsPause);
        Assert.True(host.LogCapture.Contains("App Pause State: True"));

        host.Engine.Application.SetPaused(false);
        Assert.False(App.IsPause);
        Assert.True(host.LogCapture.Contains("App Pause State: False"));
    }

    /// <summary>
    /// The result is the smaller of the two numbers: target 3 of 30 stays 3, while target 45 of 30
    /// becomes 30.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 3)]
    [InlineData(45, 30, 30)]
    public void The_selected_level_is_the_saved_target_at_most_the_last_level(int target, int levels, int expected)
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        App.InitCurrentSelectedLevelNumber(target, levels);
        Assert.Equal(expected, App.CurrentSelectedLevelNumber);
    }

    /// <summary>
    /// The key is pressed for one frame and released for another, so that two calls in a row count
    /// as two separate presses.
    /// </summary>
    private static void PressEscape(HeadlessHost host)
    {
        host.Engine.Input.PressKey(Key.Escape);
        host.Frames(1);
        host.Engine.Input.ReleaseKey(Key.Escape);
        host.Frames(1);
    }
}
