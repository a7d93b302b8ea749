using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// Real seconds of the battle per second of measured time. The battle is played once more here, in the
/// host process, to learn how long it spans (the fixed seed makes it the same battle the runs played).
/// </summary>
public sealed class BattleSpeedColumn : IColumn
{
    private readonly Dictionary<bool, double> _spans = [];

    public string Id => nameof(BattleSpeedColumn);

    public string ColumnName => "Battle s / wall s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Seconds of the battle a player sits through, per second of measured time";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (summary[benchmarkCase]?.ResultStatistics is not { } statistics)
        {
            return "-";
        }

        bool withScreens = (bool)benchmarkCase.Parameters[nameof(UnlimitedBattleBenchmark.WithScreens)];
        if (!_spans.TryGetValue(withScreens, out double span))
        {
            span = UnlimitedBattleBenchmark.PlayedSeconds(withScreens);
            _spans[withScreens] = span;
        }

        double lowest = span / (statistics.Max / 1e9);
        double highest = span / (statistics.Min / 1e9);
        return $"{span / (statistics.Mean / 1e9):N0} ({lowest:N0}–{highest:N0})";
    }
}
