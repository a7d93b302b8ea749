/*
 * Hands over to the battle phases or the fingerprint when the first argument names them, otherwise
 * to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using OrbitBastion.Benchmarks.Battle;

if (args.Length > 0 && args[0] == BattleFramePhases.Switch)
{
    BattleFramePhases.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == BattleFingerprint.Switch)
{
    BattleFingerprint.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
