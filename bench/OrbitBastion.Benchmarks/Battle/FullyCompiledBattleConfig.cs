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
        AddJob(FullyCompiled(Job.Default).WithId("FullyCompiled").WithWarmupCount(3).WithIterationCount(20));
        AddColumn(new BattleSpeedColumn());
    }

    /// <summary><paramref name="job"/> with tiered compilation and precompiled code off.</summary>
    public static Job FullyCompiled(Job job) =>
        job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0"), new EnvironmentVariable("DOTNET_ReadyToRun", "0"));
}

/// <summary>One scene switch per iteration, each from a battle played to its end, on fully compiled code.</summary>
public sealed class FullyCompiledSwitchConfig : ManualConfig
{
    public FullyCompiledSwitchConfig()
    {
        AddJob(FullyCompiledBattleConfig.FullyCompiled(Job.Default).WithId("FullyCompiled")
            .WithWarmupCount(3).WithIterationCount(20).WithInvocationCount(1).WithUnrollFactor(1));
    }
}
