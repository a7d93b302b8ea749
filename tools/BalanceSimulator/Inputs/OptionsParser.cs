/*
 * Turns the argument list into a run's options. Parse starts from the defaults in
 * SimulationOptions and replaces one property per flag, so an option left out keeps its default
 * and a repeated one takes its last value. Value fetches the argument after a flag and moves the
 * loop's index past it; the small converters then check the text. A failure ends the parse with a
 * message that names the option or quotes the input. PolicyName goes the other way, from a policy
 * to its command-line text.
 */
using System.Globalization;

namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>Reads the command line into <see cref="SimulationOptions"/>; anything it cannot use is an <see cref="InputErrorException"/>.</summary>
public static class OptionsParser
{
    /// <summary>
    /// Parse does not read this text: a new option needs an arm in its switch as well as a line
    /// here and a place in the unknown-option message.
    /// </summary>
    public const string Usage = """
        balance-sim [options]
          --levels LIST         levels to play: numbers and ranges ("1-5,8") and/or "endless" (default 1)
          --seeds N             seeds 1..N per level (default 20)
          --profile P           "new" (default), "after-level-N", a game data folder, or a JSON profile file
          --policy P            none (default), upgrades, abilities, or upgrades+abilities
          --levels-db FILE      a level database instead of the shipped one
          --balance FILE        a balance document instead of the built-in one
          --workers N           worker processes (default: one per core)
          --out DIR             where the CSV, JSON and PNG files go (default balance-report)
          --max-game-seconds S  stop an endless battle after S game seconds (default 3600)
        """;

    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        var options = new SimulationOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            options = flag switch
            {
                "--levels" => options with { Targets = ParseTargets(Value(args, ref i)) },
                "--seeds" => options with { Seeds = PositiveInt(flag, Value(args, ref i)) },
                "--profile" => options with { Profile = Value(args, ref i) },
                "--policy" => options with { Policy = ParsePolicy(Value(args, ref i)) },
                "--levels-db" => options with { LevelDatabase = ExistingFile(flag, Value(args, ref i)) },
                "--balance" => options with { BalanceDocument = ExistingFile(flag, Value(args, ref i)) },
                "--workers" => options with { Workers = PositiveInt(flag, Value(args, ref i)) },
                "--out" => options with { OutputFolder = Value(args, ref i) },
                "--max-game-seconds" => options with { MaxGameSeconds = PositiveInt(flag, Value(args, ref i)) },
                _ => throw new InputErrorException($"unknown option '{flag}'; the options are --levels, --seeds, --profile, --policy, --levels-db, --balance, --workers, --out, --max-game-seconds."),
            };
        }

        // Called only for its exception: "after-level-x" stops here, while a string without that
        // prefix, such as a folder path, gives null and passes.
        _ = ProfilePresets.AfterLevel(options.Profile);
        return options;
    }

    public static IReadOnlyList<BattleTarget> ParseTargets(string list)
    {
        // The set drops duplicates and sorts; endless is stored as 0 and so comes first:
        // "5,1-3,2,endless" yields 0, 1, 2, 3, 5.
        var targets = new SortedSet<int>();
        foreach (string part in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Equals("endless", StringComparison.OrdinalIgnoreCase))
            {
                targets.Add(BattleTarget.Endless.Level);
                continue;
            }

            // Splits once at most, so "1-2-3" gives "1" and "2-3", and LevelNumber refuses the
            // second; "-5" fails on its empty first end.
            string[] ends = part.Split('-', 2, StringSplitOptions.TrimEntries);
            int first = LevelNumber(part, ends[0]);
            int last = ends.Length == 2 ? LevelNumber(part, ends[1]) : first;
            if (last < first)
            {
                throw new InputErrorException($"--levels: the range '{part}' runs backwards.");
            }

            for (int level = first; level <= last; level++)
            {
                targets.Add(level);
            }
        }

        return targets.Count == 0
            ? throw new InputErrorException("--levels names no level; give numbers, ranges (\"1-5\") or \"endless\".")
            : [.. targets.Select(level => new BattleTarget(level))];
    }

    /// <summary>The policy as the command line writes it ("upgrades+abilities").</summary>
    public static string PolicyName(PlayerPolicy policy) => policy switch
    {
        PlayerPolicy.None => "none",
        PlayerPolicy.Upgrades => "upgrades",
        PlayerPolicy.Abilities => "abilities",
        _ => "upgrades+abilities",
    };

    private static PlayerPolicy ParsePolicy(string text)
    {
        PlayerPolicy policy = PlayerPolicy.None;
        // Empty parts are kept, so "upgrades+" is refused. None is 0 and adds nothing:
        // "none+upgrades" equals "upgrades".
        foreach (string part in text.Split('+', StringSplitOptions.TrimEntries))
        {
            policy |= part.ToLowerInvariant() switch
            {
                "none" => PlayerPolicy.None,
                "upgrades" => PlayerPolicy.Upgrades,
                "abilities" => PlayerPolicy.Abilities,
                _ => throw new InputErrorException($"--policy: '{part}' is not a policy; use none, upgrades, abilities or upgrades+abilities."),
            };
        }

        return policy;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, with no sign or spaces. Refusing 0 leaves the word
    /// "endless" as the one way to ask for that mode.
    /// </summary>
    private static int LevelNumber(string part, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1
            ? level
            : throw new InputErrorException($"--levels: '{part}' is not a level number, a range or \"endless\".");

    /// <summary>
    /// Unlike LevelNumber, this accepts a leading sign and surrounding spaces: "+5" gives 5, while
    /// "0", "-3" and "2.5" are refused.
    /// </summary>
    private static int PositiveInt(string flag, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 1
            ? value
            : throw new InputErrorException($"{flag} needs a whole number of at least 1, not '{text}'.");

    /// <summary>
    /// A relative path is resolved against the current directory at parse time; existence is
    /// checked here, not content.
    /// </summary>
    private static string ExistingFile(string flag, string path) =>
        File.Exists(path) ? Path.GetFullPath(path) : throw new InputErrorException($"{flag}: there is no file '{path}'.");

    /// <summary>
    /// The bounds test comes before the increment, so at the end of the list args[i] is still the
    /// flag the message names.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i) =>
        i + 1 < args.Count ? args[++i] : throw new InputErrorException($"{args[i]} needs a value.");
}
