/*
 * Starts the simulator's assembly under dotnet with the given arguments, waits for it to end and
 * hands back its exit code with the complete text of both output streams.
 */
using System.Diagnostics;

namespace OrbitBastion.BalanceSimulator.Tests;

/// <summary>Runs the simulator as a user runs it: its own process, its exit code, what it printed.</summary>
public sealed record SimulatorProcess(int ExitCode, string Output, string Error)
{
    public static SimulatorProcess Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SimulatorCommand).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs. If either pipe filled up unread, the
        // simulator would block on its next write and the wait below would time out.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // Child processes are ended too, so a run that hangs leaves none behind.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The simulator did not finish within four minutes.");
        }

        return new SimulatorProcess(process.ExitCode, output.Result, error.Result);
    }
}
