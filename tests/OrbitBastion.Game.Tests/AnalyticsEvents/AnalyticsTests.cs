/*
 * Checks the analytics events from the tracker call down to the JSON line in the log file. Most
 * tests drive an AnalyticsTracker built on a file-writing service, a fixed clock and a profile
 * with known numbers, then read the file back; errors the tracker reports land in a list. One test
 * goes through the launched game and the static Analytics class instead, which is why Dispose
 * resets static state as well as deleting the temporary folder.
 */
using System.Numerics;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.AnalyticsEvents;

public sealed class AnalyticsTests : IDisposable
{
    // Expected JSON is written with ' for " to stay readable.
    private const string Menu = "'bank_Credits':40,'bank_Palladium':7,'bank_StarOre':3,'bank_AIMemoryBlock':1,'const_power':12";
    /// <summary>
    /// Events raised in battle carry the menu fields plus the temporary power, in this order; the
    /// comparison is on raw text, so order matters.
    /// </summary>
    private const string Battle = Menu + ",'temp_power':2";

    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh Guid keeps one case's lines
    /// out of another's file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
    private readonly List<Exception> _reported = [];
    private readonly LocalAnalyticsService _service;
    private readonly AnalyticsTracker _tracker;
    /// <summary>
    /// The tracker gets this through a lambda that reads the field on each call, so a test can swap
    /// or clear the profile after construction.
    /// </summary>
    private IAnalyticsProfile? _profile = new Profile();

    public AnalyticsTests()
    {
        _service = new LocalAnalyticsService(Path.Combine(_folder, LocalAnalyticsService.FileName), new FixedTime());
        _tracker = new AnalyticsTracker(_service, () => _profile, _reported.Add);
    }

    /// <summary>
    /// The first string selects a case in Raise; the second is the expected line after the time and
    /// user id. A new row needs a matching case there.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { "game start", "'event':'game_start','params':{" + Menu + "}" },
        { "game finish", "'event':'game_finish','params':{" + Battle + "}" },
        { "wave start", "'event':'wave','params':{" + Battle + ",'status':'start','number':3}" },
        { "wave finish", "'event':'wave','params':{" + Battle + ",'status':'finish','number':3}" },
        { "temp upgrade", "'event':'purchase_upgrade','params':{" + Battle + ",'upgrade_type':'temp','upgrade_name':'AttackSpeed','upgrade_group':'Attack','upgrade_level':2}" },
        { "permanent upgrade", "'event':'purchase_upgrade','params':{" + Battle + ",'upgrade_type':'permanent','upgrade_name':'Regeneration','upgrade_group':'Protection','upgrade_level':5}" },
        { "battle button", "'event':'button_click','params':{" + Battle + ",'button_name':'pause-button'}" },
        { "menu button", "'event':'button_click','params':{" + Menu + ",'button_name':'start-button'}" },
        { "defender death", "'event':'defender_death','params':{" + Battle + ",'killer':'DroneScoutStandIn','damage':12.5,'wave':0}" },
        { "ad reward", "'event':'ad_reward_obtain','params':{" + Battle + ",'placement':'MainMenu','currency':'StarOre','value':25}" },
        { "exit to menu", "'event':'game_exit_to_menu','params':{" + Battle + ",'wave':0}" },
        { "other event", "'event':'custom','params':{" + Menu + ",'note':'hello \\'you\\''}" },
        { "other battle event", "'event':'custom','params':{" + Battle + ",'ratio':0.25}" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_is_one_json_line_with_the_economy_first_and_its_own_parameters_after(string call, string expected)
    {
        _service.SetUserId("player-1");
        Raise(call);

        // Single also proves that one call writes exactly one line.
        string line = Assert.Single(File.ReadAllLines(_service.FilePath));
        // The replacement also turns the escaped \' of the "other event" row into \", which is how
        // JSON writes a quote inside a string.
        Assert.Equal(("{'time':'2030-01-02T03:04:05.006Z','user_id':'player-1'," + expected + "}").Replace('\'', '"'), line);
        Assert.Empty(_reported);
    }

    [Fact]
    public void Wave_zero_is_not_reported_and_events_append_in_order()
    {
        _tracker.TrackWaveStart(0);
        _tracker.TrackWaveFinish(0);
        // Nothing has been logged before this point, so a missing file proves that both wave 0
        // calls were dropped.
        Assert.False(File.Exists(_service.FilePath));

        _tracker.TrackWaveStart(1);
        _tracker.TrackWaveFinish(1);
        // Clearing the id must remove the user_id field altogether, not write it as null; the
        // third line checks that.
        _service.SetUserId(null);
        _tracker.TrackGameFinish();

        string[] lines = File.ReadAllLines(_service.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"status\":\"start\"", lines[0]);
        Assert.Contains("\"status\":\"finish\"", lines[1]);
        Assert.DoesNotContain("user_id", lines[2]);
    }

    [Fact]
    public void Deaths_and_exits_carry_the_wave_of_the_attached_battle_and_zero_outside_it()
    {
        var waves = new Waves();
        // No wave source is attached yet, so this death is expected to carry wave 0.
        _tracker.TrackDefenderDeath(new DroneScoutStandIn(), 1);

        _tracker.AttachWaveChangeListener(waves);
        waves.Raise(4);
        _tracker.TrackDefenderDeath(new DroneScoutStandIn(), 1);
        _tracker.TrackGameExitToMenu();
        _tracker.DetachWaveChangeListener(waves);
        // Raised after detaching, so the 5 must not reach the tracker; the exit below expects 0,
        // which means detaching also forgets the 4.
        waves.Raise(5);
        _tracker.TrackGameExitToMenu();

        string[] lines = File.ReadAllLines(_service.FilePath);
        // Cuts each line from its last "wave" key and drops the final brace, so {..."wave":4}}
        // leaves "wave":4}. The brace that remains shows that wave is the last parameter.
        Assert.Equal(["\"wave\":0}", "\"wave\":4}", "\"wave\":4}", "\"wave\":0}"], lines.Select(l => l[l.LastIndexOf("\"wave\"", StringComparison.Ordinal)..^1]));
        Assert.Equal(0, _tracker.CurrentWave);
    }

    [Fact]
    public void Without_a_profile_or_with_a_failing_service_the_event_is_reported_and_dropped()
    {
        _profile = null;
        _tracker.TrackGameStart();
        Assert.False(File.Exists(_service.FilePath));
        // The report must name the dropped event, or the log would not tell which one was lost.
        Assert.Contains("game_start", Assert.Single(_reported).Message);

        _profile = new Profile();
        var broken = new AnalyticsTracker(new BrokenService(), () => _profile, _reported.Add);
        broken.TrackMenuButtonClick("start-button");
        // Index 1 follows the missing-profile report at index 0. IsType demands exactly
        // IOException, so the service's own exception is handed on unwrapped, and the click itself
        // does not throw.
        Assert.IsType<IOException>(_reported[1]);
    }

    [Fact]
    public void The_launched_game_reports_the_battle_start_with_the_player_economy_to_the_data_folder()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        string file = Path.Combine(host.DataFolder, LocalAnalyticsService.FileName);

        // Before the profile is loaded there is no economy to report: the event is dropped, with a warning.
        App.State.Player = null;
        App.StartGameScene();
        Assert.Contains(host.LogCapture.Entries, e => e.Message.StartsWith(Analytics.DroppedEventLog, StringComparison.Ordinal));
        Assert.False(File.Exists(file));

        GameStatics.Reset();
        App.State.LoadAbilityConfigs = () => TestAbilityConfigs.All;
        // The bank starts at zero, so the amounts expected below come only from the 30 Palladium
        // earned here.
        var player = new Player(new MemorySaver { BankJson = "{\"Palladium\":0,\"StarOre\":0,\"AIMemoryBlock\":0}" });
        App.State.Player = player;
        player.EarnPrice(new Price(Currency.Palladium, 30));
        // One permanent level on each of two upgrades makes const_power 2; the single temporary
        // level on the second makes temp_power 1.
        player.Upgrades[0].IncrementConstantLevel();
        player.Upgrades[1].IncrementConstantLevel();
        player.Upgrades[1].IncrementTemporaryLevel();
        // Set before the scene starts, because the game_start line is expected to carry this id.
        App.AppInfo.UserId = "u-42";
        App.StartGameScene();
        Analytics.TrackPurchaseTempUpgrade(player.Upgrades[1]);

        string[] lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("'user_id':'u-42','event':'game_start'".Replace('\'', '"'), lines[0]);
        // The closing brace right after const_power shows that game_start has no temp_power,
        // although a temporary level exists by now.
        Assert.Contains("'bank_Palladium':30,'bank_StarOre':0,'bank_AIMemoryBlock':0,'const_power':2}".Replace('\'', '"'), lines[0]);
        Assert.Contains(
            $"'const_power':2,'temp_power':1,'upgrade_type':'temp','upgrade_name':'{player.Upgrades[1].Name}','upgrade_group':'{player.Upgrades[1].Group}','upgrade_level':1}}".Replace('\'', '"'),
            lines[1]);
    }

    /// <summary>
    /// xUnit calls this after each test case, passed or failed. The static state would otherwise
    /// leak into later tests.
    /// </summary>
    public void Dispose()
    {
        Analytics.Reset(null);
        GameStatics.Reset();
        // The launched-game test logs to the host's folder, so this one may be missing, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private void Raise(string call)
    {
        switch (call)
        {
            case "game start": _tracker.TrackGameStart(); break;
            case "game finish": _tracker.TrackGameFinish(); break;
            case "wave start": _tracker.TrackWaveStart(3); break;
            case "wave finish": _tracker.TrackWaveFinish(3); break;
            case "temp upgrade": _tracker.TrackPurchaseTempUpgrade("AttackSpeed", UpgradeGroup.Attack, 2); break;
            case "permanent upgrade": _tracker.TrackPurchasePermanentUpgrade("Regeneration", UpgradeGroup.Protection, 5); break;
            case "battle button": _tracker.TrackGameButtonClick("pause-button"); break;
            case "menu button": _tracker.TrackMenuButtonClick("start-button"); break;
            // No wave source is attached in these cases, hence the expected wave of 0. The
            // expected killer is the class name of the unit, so renaming that class breaks the
            // row.
            case "defender death": _tracker.TrackDefenderDeath(new DroneScoutStandIn(), 12.5); break;
            case "ad reward": _tracker.TrackAdRewardObtain("MainMenu", Currency.StarOre, 25); break;
            case "exit to menu": _tracker.TrackGameExitToMenu(); break;
            case "other event": _tracker.LogEvent("custom", [AnalyticsParameter.Text("note", "hello \"you\"")]); break;
            case "other battle event": _tracker.LogGameEvent("custom", [AnalyticsParameter.Double("ratio", 0.25)]); break;
            // An unknown key fails loudly instead of leaving the test to search for a file that
            // was not written.
            default: throw new ArgumentOutOfRangeException(nameof(call), call, null);
        }
    }

    /// <summary>
    /// The amounts differ from one another, so swapped currencies would change the expected text;
    /// AIMemoryBlock takes the default of 1.
    /// </summary>
    private sealed class Profile : IAnalyticsProfile
    {
        public long GetCurrencyCount(Currency currency) => currency switch
        {
            Currency.Credits => 40,
            Currency.Palladium => 7,
            Currency.StarOre => 3,
            _ => 1,
        };

        public long SumOfConstantLevels() => 12;

        public long SumOfTemporaryLevels() => 2;
    }

    private sealed class DroneScoutStandIn : IUnit
    {
        public void TakeDamage(float damage, IUnit? shooter, bool isCriticalShot)
        {
        }

        public Vector2 GetPosition() => Vector2.Zero;
    }

    private sealed class Waves : IWaveNumberSource
    {
        public event Action<int>? WaveNumberChanged;

        /// <summary>
        /// The event is null once the tracker has detached, so the null check lets a test raise a
        /// wave with nobody listening.
        /// </summary>
        public void Raise(int wave) => WaveNumberChanged?.Invoke(wave);
    }

    private sealed class BrokenService : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => throw new IOException("disk full");

        public void SetUserId(string? userId)
        {
        }
    }

    private sealed class FixedTime : TimeProvider
    {
        /// <summary>
        /// Six milliseconds and a zero offset give the .006Z ending, which checks the zero padding
        /// and the UTC suffix.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(2030, 1, 2, 3, 4, 5, 6, TimeSpan.Zero);
    }
}
