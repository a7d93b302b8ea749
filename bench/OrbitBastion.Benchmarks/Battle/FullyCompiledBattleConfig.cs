using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// Whole battles measured on code compiled once at full optimisation: no tiered recompiling in the middle
/// of a run and no precompiled framework code left at its first quality, so one run matches the next.
/// </summary>
public sealed class FullyCompiledBattleConfig : ManualConfig
{
    public FullyCompiledBattleConfig()
    {
        AddJob(Job.Default
            .WithId("FullyCompiled")
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0"), new EnvironmentVariable("DOTNET_ReadyToRun", "0"))
            .WithWarmupCount(3)
            .WithIterationCount(20));
        AddColumn(new BattleSpeedColumn());
    }
}
