using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Workers;

/// <summary>
/// What the run and its worker processes say to each other, one JSON line at a time: a job goes down
/// the worker's standard input, its result (or the error that stopped it) comes back on standard output.
/// </summary>
public static class WorkerProtocol
{
    public const string WorkerFlag = "--worker";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    public sealed record Job(int Level, int Seed);

    public sealed record Reply(BattleResultLine? Result, string? Error);

    /// <summary>A result as it crosses the pipe.</summary>
    public sealed record BattleResultLine(int Level, int Seed, bool Won, bool TimedOut, int WaveReached, int Kills, long CreditsEarned, long PalladiumEarned, double GameSeconds)
    {
        public static BattleResultLine From(BattleResult result) => new(
            result.Target.Level, result.Seed, result.Won, result.TimedOut, result.WaveReached, result.Kills, result.CreditsEarned, result.PalladiumEarned, result.GameSeconds);

        public BattleResult ToResult() => new()
        {
            Target = new BattleTarget(Level),
            Seed = Seed,
            Won = Won,
            TimedOut = TimedOut,
            WaveReached = WaveReached,
            Kills = Kills,
            CreditsEarned = CreditsEarned,
            PalladiumEarned = PalladiumEarned,
            GameSeconds = GameSeconds,
        };
    }
}
