/*
 * Carries a simulation from its arguments to an exit code, or serves as one of its workers when
 * started with the worker flag. The public RunAsync owns the scratch folder, the Ctrl+C handler
 * and the exit codes for known exceptions; the private one does the run. Its order matters: inputs
 * are checked, the profile is built and the setup file is written before WorkerPool starts the
 * processes that read them. Reports come last, from whatever results the pool returned.
 */
using System.Text.Json;
using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;
using OrbitBastion.BalanceSimulator.Profiles;
using OrbitBastion.BalanceSimulator.Reports;
using OrbitBastion.BalanceSimulator.Workers;
using OrbitBastion.Game.Economy.Balance;
using Spectre.Console;

namespace OrbitBastion.BalanceSimulator;

/// <summary>
/// One run: checks the inputs, builds the profile, plays every (level, seed) on the worker processes
/// with a progress bar, and writes the reports. Ctrl+C stops the run and still writes what finished.
/// </summary>
public static class SimulatorCommand
{
    public const int InputErrorExitCode = 2;
    public const int BattleFailedExitCode = 1;
    /// <summary>
    /// The shell convention for a program ended by Ctrl+C: 128 plus signal number 2.
    /// </summary>
    public const int StoppedExitCode = 130;

    public static async Task<int> RunAsync(string[] args)
    {
        // WorkerPool starts this same program with these three arguments, so they must be caught
        // before the options are parsed.
        if (args is [WorkerProtocol.WorkerFlag, string setupFile, string scratch])
        {
            return WorkerLoop.Run(setupFile, scratch, Console.In, Console.Out);
        }

        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }

        // A fresh name for each run keeps simultaneous runs out of each other's files.
        string runFolder = Path.Combine(ScratchRoot(), "balance-sim", Guid.NewGuid().ToString("N"));
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the process would end at once, with no reports and no cleanup.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            // Awaited here, not just returned: otherwise the catches would miss its exceptions and
            // the folder would be deleted while battles still run.
            return await RunAsync(OptionsParser.Parse(args), runFolder, stop.Token);
        }
        catch (InputErrorException error)
        {
            Console.Error.WriteLine("balance-sim: " + error.Message);
            return InputErrorExitCode;
        }
        catch (WorkerFailedException failure)
        {
            Console.Error.WriteLine("balance-sim: a battle failed: " + failure.Message);
            return BattleFailedExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            if (Directory.Exists(runFolder))
            {
                Directory.Delete(runFolder, recursive: true);
            }
        }
    }

    private static async Task<int> RunAsync(SimulationOptions options, string runFolder, CancellationToken stop)
    {
        string? balance = options.BalanceDocument is { } balancePath ? ReadBalance(balancePath) : null;
        int levelsInDatabase = options.LevelDatabase is { } database ? LevelDatabaseCheck.CountLevels(database) : ShippedLevelsCount();
        // With 20 levels in the database, a target of 25 is refused here. FirstOrDefault gives a
        // default when nothing is too high, and the pattern turns down both null and level 0.
        if (options.Targets.FirstOrDefault(t => !t.IsEndless && t.Level > levelsInDatabase) is { Level: > 0 } missing)
        {
            throw new InputErrorException($"--levels: level {missing.Level} does not exist; the level database holds levels 1 to {levelsInDatabase}.");
        }

        // The last path is the scratch folder for campaign battles; each worker replaces it with
        // its own.
        var setup = new BattleSetup(Path.Combine(runFolder, "profile"), options.LevelDatabase, balance, options.Policy, options.MaxGameSeconds, Path.Combine(runFolder, "campaign"));
        if (ProfileBuilder.Build(options.Profile, setup.ProfileFolder, (level, folder) => CampaignPlayer.Play(level, folder, setup)) is { } made)
        {
            AnsiConsole.WriteLine(made);
        }

        string setupFile = Path.Combine(runFolder, "setup.json");
        await File.WriteAllTextAsync(setupFile, JsonSerializer.Serialize(setup, WorkerProtocol.Json), stop);

        // Each target gets the same seeds, 1 to Seeds: 3 targets with 200 seeds make 600 jobs.
        List<WorkerProtocol.Job> jobs = [.. options.Targets.SelectMany(t => Enumerable.Range(1, options.Seeds).Select(seed => new WorkerProtocol.Job(t.Level, seed)))];
        var pool = new WorkerPool(setupFile, Path.Combine(runFolder, "workers"), options.Workers);
        List<BattleResult> results = [];
        await AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .StartAsync(async progress =>
            {
                // The pool starts no more workers than there are jobs, so 8 workers for 3 jobs are
                // shown as 3.
                ProgressTask battles = progress.AddTask($"{jobs.Count} battles on {Math.Min(options.Workers, jobs.Count)} workers", maxValue: jobs.Count);
                results = await pool.RunAsync(jobs, _ => battles.Increment(1), stop);
            });

        // A cancelled pool returns normally with fewer results, so the count tells the two cases
        // apart. A stop after the last result still counts as complete.
        bool complete = results.Count == jobs.Count;
        // Needed before the reports, since File.WriteAllText creates no folders. A failed battle
        // throws earlier and so leaves no reports.
        Directory.CreateDirectory(options.OutputFolder);
        List<TargetSummary> summaries = TargetSummary.Of(results);
        CsvReport.Write(options.OutputFolder, results, summaries);
        JsonReport.Write(options.OutputFolder, options, complete, results, summaries);
        ChartReport.Write(options.OutputFolder, summaries, options);
        TerminalReport.Write(AnsiConsole.Console, summaries);
        string folder = Path.GetFullPath(options.OutputFolder);
        if (complete)
        {
            // The interpolated form escapes the values, so brackets in the folder's path are not
            // read as markup.
            AnsiConsole.MarkupLineInterpolated($"All {results.Count} battles played; reports in {folder}");
        }
        else
        {
            AnsiConsole.MarkupLineInterpolated($"[yellow]Stopped:[/] {results.Count} of {jobs.Count} battles played; reports of those in {folder}");
        }

        return complete ? 0 : StoppedExitCode;
    }

    /// <summary>
    /// Where the battles' data folders live: in memory where the system offers it. Every battle saves and
    /// logs as the game does, and on a disk the workers' writes would wait for each other.
    /// </summary>
    private static string ScratchRoot()
    {
        const string memory = "/dev/shm";
        return OperatingSystem.IsLinux() && Directory.Exists(memory) ? memory : Path.GetTempPath();
    }

    private static string ReadBalance(string path)
    {
        string json = File.ReadAllText(path);
        try
        {
            // Parsed only as a check; the text itself goes into the setup for the battles.
            _ = Config.FromJson(json);
            return json;
        }
        catch (JsonException exception)
        {
            throw new InputErrorException($"--balance {path}: not a balance document the game can read ({exception.Message})");
        }
    }

    private static int ShippedLevelsCount()
    {
        // Looked up beside the program, so the working directory does not matter.
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "DB", "lconfig.db");
        return LevelDatabaseCheck.CountLevels(shipped);
    }
}
