/*
 * Tests the simulator from outside, through SimulatorProcess: each test passes command-line
 * arguments, then checks the exit code, the error text and the files written. Out gives each run a
 * named folder below the instance's own _folder, and Dispose removes that folder after the test.
 * xUnit makes a new instance for each test case, so cases share no output.
 */
namespace OrbitBastion.BalanceSimulator.Tests;

public sealed class SimulatorRunTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated test runs out of each other's results.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "balance-sim-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_same_inputs_and_seeds_give_the_same_files_whatever_the_number_of_workers()
    {
        // Both runs share these arguments and differ only in worker count and output folder, so a
        // difference in the files can only come from how the work was divided.
        string[] run = ["--levels", "1,3,endless", "--seeds", "4", "--policy", "upgrades+abilities"];
        SimulatorProcess alone = SimulatorProcess.Run([.. run, "--workers", "1", "--out", Out("one")]);
        SimulatorProcess many = SimulatorProcess.Run([.. run, "--workers", "5", "--out", Out("many")]);

        // The error text serves as the failure message, so a failed run explains itself.
        Assert.True(alone.ExitCode == 0, alone.Error);
        Assert.True(many.ExitCode == 0, many.Error);
        foreach (string file in new[] { "battles.csv", "summary.csv", "endless-waves.csv" })
        {
            // Compared byte for byte, so row order, number format and line ends must match as
            // well.
            Assert.Equal(File.ReadAllBytes(Path.Combine(Out("one"), file)), File.ReadAllBytes(Path.Combine(Out("many"), file)));
        }

        // Twelve battles, one row each, sorted by level then seed.
        string[] rows = File.ReadAllLines(Path.Combine(Out("one"), "battles.csv"));
        // Three levels times four seeds make twelve battles, and the header line makes thirteen.
        Assert.Equal(13, rows.Length);
        // The endless level sorts ahead of the numbered ones, so row 1 is endless with seed 1 and
        // the last row is level 3 with seed 4.
        Assert.StartsWith("endless,1,", rows[1], StringComparison.Ordinal);
        Assert.StartsWith("3,4,", rows[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_player_wins_the_first_level_and_loses_a_late_one()
    {
        SimulatorProcess run = SimulatorProcess.Run("--levels", "1,12", "--seeds", "5", "--out", Out("levels"));

        Assert.True(run.ExitCode == 0, run.Error);
        // Skips the header, then maps the first cell, the level, to the fourth, its win rate as a
        // fraction. A level listed twice would make ToDictionary throw.
        Dictionary<string, double> winRate = File.ReadAllLines(Path.Combine(Out("levels"), "summary.csv")).Skip(1)
            .Select(line => line.Split(','))
            .ToDictionary(cells => cells[0], cells => double.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture));
        // With five seeds, at least four battles must be won here and at most one on level 12.
        Assert.True(winRate["1"] >= 0.8, $"level 1 won {winRate["1"]:P0}");
        Assert.True(winRate["12"] <= 0.2, $"level 12 won {winRate["12"]:P0}");
        Assert.True(File.Exists(Path.Combine(Out("levels"), "win-rates.png")));
        Assert.Contains("\"complete\": true", File.ReadAllText(Path.Combine(Out("levels"), "report.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a part of the expected error line with the arguments that cause it.
    /// </summary>
    public static TheoryData<string, string[]> BadInputs() => new()
    {
        { "there is no file", ["--levels-db", "/nonexistent/levels.db"] },
        { "not a balance document", ["--balance", NotJson()] },
        { "not a level database", ["--levels-db", NotJson()] },
        { "level 99 does not exist", ["--levels", "99"] },
        { "--seeds needs a whole number of at least 1", ["--seeds", "0"] },
        { "not a preset", ["--profile", "/nonexistent/profile"] },
        { "unknown option", ["--speed", "2"] },
        { "not a policy", ["--policy", "turtle"] },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_input_gives_one_clear_line_and_exit_code_2(string says, string[] args)
    {
        SimulatorProcess run = SimulatorProcess.Run([.. args, "--out", Out("bad")]);

        Assert.Equal(2, run.ExitCode);
        // Exactly one non-empty line may reach the error stream; a stack trace would add more.
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("balance-sim: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        // A refused run must not leave an output folder behind.
        Assert.False(Directory.Exists(Out("bad")));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Static because the theory data is built without a test instance. The file therefore lies
    /// outside _folder, where Dispose does not remove it, and each call rewrites the same text.
    /// </summary>
    private static string NotJson()
    {
        string path = Path.Combine(Path.GetTempPath(), "balance-sim-tests", "not-json.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ this is not json");
        return path;
    }

    private string Out(string name) => Path.Combine(_folder, name);
}
