using System.Globalization;
using System.Runtime.InteropServices;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// Where a held battle's frame goes, step by step: <c>dotnet run -c Release -- --phases [300 3000 …]</c>.
/// Each size is warmed up, then measured in rounds of frames; the table gives each step's median over the
/// rounds in microseconds per frame, and the bytes allocated per frame. The last column is the frame in
/// the thread's own processor time, which a loaded machine disturbs less than the wall clock: a frame
/// that waits for a core counts in the steps, not there. The fastest round's processor time comes last:
/// on a busy machine it is the figure closest to a quiet one.
/// </summary>
public static class BattleFramePhases
{
    public const string Switch = "--phases";

    private const int Rounds = 9;
    private const float FrameSeconds = 1f / 60f;

    public static void Run(IReadOnlyList<string> args)
    {
        int[] sizes = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [300, 3000];
        FramePhase[] phases = Enum.GetValues<FramePhase>();
        Console.WriteLine($"| enemies | frames/round | {string.Join(" | ", phases)} | frame µs | B/frame | frame CPU µs | fastest round CPU µs |");
        Console.WriteLine($"|--:|--:|{string.Concat(Enumerable.Repeat("--:|", phases.Length + 4))}");
        foreach (int size in sizes)
        {
            using var battle = new HeldBattle(size);
            GameEngine engine = battle.Engine;

            // Rounds of about the same number of enemy frames whatever the size; the warm-up lets the JIT settle.
            int framesPerRound = Math.Max(60, 3_000_000 / size);
            RunFrames(engine, framesPerRound * 2);

            // As the benchmark does before its measured runs: set-up garbage squeezed out of the heap.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            var times = new FramePhaseTimes();
            engine.PhaseTimes = times;
            var perRound = new double[phases.Length][];
            var totals = new double[Rounds];
            var processor = new double[Rounds];
            long allocated = 0;
            for (int p = 0; p < phases.Length; p++)
            {
                perRound[p] = new double[Rounds];
            }

            for (int round = 0; round < Rounds; round++)
            {
                times.Reset();
                long before = GC.GetAllocatedBytesForCurrentThread();
                double cpuBefore = ThreadProcessorSeconds();
                RunFrames(engine, framesPerRound);
                processor[round] = (ThreadProcessorSeconds() - cpuBefore) * 1e6 / framesPerRound;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int p = 0; p < phases.Length; p++)
                {
                    perRound[p][round] = times.MeanMicroseconds(phases[p]);
                    totals[round] += perRound[p][round];
                }
            }

            engine.PhaseTimes = null;
            string cells = string.Join(" | ", perRound.Select(r => Median(r).ToString("F1", CultureInfo.InvariantCulture)));
            long bytesPerFrame = allocated / ((long)framesPerRound * Rounds);
            Console.WriteLine($"| {size} | {framesPerRound} | {cells} | {Median(totals).ToString("F1", CultureInfo.InvariantCulture)} | {bytesPerFrame} | {Median(processor).ToString("F1", CultureInfo.InvariantCulture)} | {processor.Min().ToString("F1", CultureInfo.InvariantCulture)} |");
        }
    }

    private static void RunFrames(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(FrameSeconds);
        }
    }

    // The processor time of the calling thread (CLOCK_THREAD_CPUTIME_ID); elsewhere than Linux, the process's.
    private static double ThreadProcessorSeconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(3, out TimeSpec spec) == 0)
        {
            return spec.Seconds + spec.Nanoseconds * 1e-9;
        }

        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec spec);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
