using System.Diagnostics;
using System.Text.Json;
using OrbitBastion.BalanceSimulator.Battles;

namespace OrbitBastion.BalanceSimulator.Workers;

/// <summary>
/// Plays a list of jobs on several worker processes of this same program, each with its own engine and
/// nothing shared, handing the next job to whichever worker answers first.
/// </summary>
public sealed class WorkerPool(string setupFile, string scratchFolder, int workers)
{
    /// <summary>
    /// Plays <paramref name="jobs"/> and returns every result that came back, in no particular order.
    /// A cancelled run stops handing out jobs, ends the workers and returns what finished.
    /// </summary>
    /// <exception cref="WorkerFailedException">A battle failed; the others are stopped.</exception>
    public async Task<List<BattleResult>> RunAsync(IReadOnlyList<WorkerProtocol.Job> jobs, Action<BattleResult> finished, CancellationToken cancellation)
    {
        var results = new List<BattleResult>(jobs.Count);
        var queue = new Queue<WorkerProtocol.Job>(jobs);
        var processes = new List<Process>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        try
        {
            var loops = new List<Task>();
            for (int i = 0; i < Math.Min(workers, jobs.Count); i++)
            {
                Process process = Start(Path.Combine(scratchFolder, $"worker-{i}"));
                processes.Add(process);
                loops.Add(Feed(process, queue, results, finished, stop));
            }

            await Task.WhenAll(loops);
        }
        finally
        {
            foreach (Process process in processes)
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                process.Dispose();
            }
        }

        return results;
    }

    private static async Task Feed(Process process, Queue<WorkerProtocol.Job> queue, List<BattleResult> results, Action<BattleResult> finished, CancellationTokenSource stop)
    {
        while (!stop.IsCancellationRequested)
        {
            WorkerProtocol.Job job;
            lock (queue)
            {
                if (!queue.TryDequeue(out job!))
                {
                    break;
                }
            }

            await process.StandardInput.WriteLineAsync(JsonSerializer.Serialize(job, WorkerProtocol.Json));
            await process.StandardInput.FlushAsync();
            string? line;
            try
            {
                line = await process.StandardOutput.ReadLineAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            WorkerProtocol.Reply reply = line is null
                ? new WorkerProtocol.Reply(null, $"level {job.Level}, seed {job.Seed}: the worker ended without an answer (what it printed is above).")
                : JsonSerializer.Deserialize<WorkerProtocol.Reply>(line, WorkerProtocol.Json)!;
            if (reply.Result is not { } answer)
            {
                await stop.CancelAsync();
                throw new WorkerFailedException(reply.Error ?? "a worker answered with neither a result nor an error.");
            }

            BattleResult result = answer.ToResult();
            lock (results)
            {
                results.Add(result);
                finished(result);
            }
        }

        process.StandardInput.Close();
    }

    private Process Start(string workerScratch)
    {
        Directory.CreateDirectory(workerScratch);
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };

        // Run as "dotnet balance-sim.dll" or as the program itself, whichever this process is.
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        start.FileName = host;
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        }

        start.ArgumentList.Add(WorkerProtocol.WorkerFlag);
        start.ArgumentList.Add(setupFile);
        start.ArgumentList.Add(workerScratch);
        // A worker is one battle at a time: a small, quiet garbage collector suits it best. Compiling each
        // method once, fully, keeps the runtime's background recompiling off the cores the other workers need.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_GCgen0size"] = "0x4000000";
        start.Environment["DOTNET_TieredCompilation"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("A worker process did not start.");
    }
}
