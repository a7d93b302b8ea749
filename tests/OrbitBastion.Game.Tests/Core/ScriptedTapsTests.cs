using OrbitBastion.Engine.Testing;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Core;

/// <summary>Buttons pressed by name from the command line, as a player's finger would.</summary>
public sealed class ScriptedTapsTests
{
    // The battle opens once the progress has loaded; on a loaded machine that is long after the first tap
    // may go, and the ability screen's button is then found the very frame its screen opens.
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_named_tap_closes_the_ability_screen_however_late_the_battle_opens(float loadingSeconds)
    {
        var remote = new HeldRemoteConfig();
        try
        {
            using var host = new HeadlessHost();
            host.LaunchGame(new LaunchOptions { Battle = true, Level = 1, Taps = [AbilitiesSelectScreenUIBehaviour.CloseButtonName], RemoteConfigSource = remote });
            host.RealSeconds(loadingSeconds);
            Assert.False(App.IsLoaded);
            remote.Answer();

            host.Until(() => BattleBegun(host), 30f, "the battle begun, past the ability screen the tap closes");
            Assert.Null(host.Engine.Find(ScriptedTaps.ObjectName));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    private static bool BattleBegun(HeadlessHost host) =>
        host.LogCapture.Lines.Any(l => l.Message.StartsWith(AbilitiesBehaviour.BattleBegunLog, StringComparison.Ordinal));

    /// <summary>A configuration server that answers (with nothing new) only when told: the progress loading waits on it.</summary>
    private sealed class HeldRemoteConfig : IRemoteConfigSource
    {
        private readonly TaskCompletionSource<IReadOnlyDictionary<string, string>?> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Answer() => _answer.TrySetResult(null);

        public Task<IReadOnlyDictionary<string, string>?> FetchAsync() => _answer.Task;
    }
}
