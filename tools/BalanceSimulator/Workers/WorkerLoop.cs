using System.Text.Json;
using OrbitBastion.BalanceSimulator.Battles;

namespace OrbitBastion.BalanceSimulator.Workers;

/// <summary>
/// A worker process: reads jobs from standard input and plays each on a fresh engine, one after another,
/// until the input ends. Nothing but replies goes to standard output.
/// </summary>
public static class WorkerLoop
{
    public static int Run(string setupFile, string scratchFolder, TextReader input, TextWriter output)
    {
        // The run itself handles Ctrl+C and ends the workers; a worker must not die mid-line first.
        Console.CancelKeyPress += (_, e) => e.Cancel = true;
        BattleSetup setup = JsonSerializer.Deserialize<BattleSetup>(File.ReadAllText(setupFile), WorkerProtocol.Json)
            ?? throw new InvalidDataException($"{setupFile} holds no battle setup.");
        var runner = new BattleRunner(setup with { ScratchFolder = scratchFolder });
        while (input.ReadLine() is { } line)
        {
            WorkerProtocol.Job job = JsonSerializer.Deserialize<WorkerProtocol.Job>(line, WorkerProtocol.Json)
                ?? throw new InvalidDataException("An empty job line.");
            WorkerProtocol.Reply reply;
            try
            {
                BattleResult result = runner.Run(new Inputs.BattleTarget(job.Level), job.Seed);
                reply = new WorkerProtocol.Reply(WorkerProtocol.BattleResultLine.From(result), null);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // The run reports it and stops; the whole exception goes with it.
                reply = new WorkerProtocol.Reply(null, $"level {job.Level}, seed {job.Seed}: {exception}");
            }

            output.WriteLine(JsonSerializer.Serialize(reply, WorkerProtocol.Json));
            output.Flush();
        }

        return 0;
    }
}
