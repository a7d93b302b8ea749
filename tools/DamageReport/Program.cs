/*
 * Feeds each kind of damaged input to its reader, and the kinds flagged for it to whole starts as
 * well, printing one Markdown table row per kind. Failures from both sorts of run gather in one
 * list, which is printed after the table and decides the exit code. The prepare form returns
 * before any of this.
 */
using System.Globalization;
using OrbitBastion.TestKit.Damage;

// Repeats the damage measurement outside the test suite, on other seeds and more cases:
//   dotnet run --project tools/DamageReport -- [cases per input] [starts per input] [first seed]
//   dotnet run --project tools/DamageReport -- prepare KIND SEED   (writes one damaged start and prints its data folder)
if (args.Length == 3 && args[0] == "prepare")
{
    (string folder, string? assets) = DamagedStart.Prepare(args[1], new Mutator(int.Parse(args[2], CultureInfo.InvariantCulture)));
    Console.WriteLine($"data folder {folder}");
    Console.WriteLine($"assets {assets ?? "(the game's own)"}");
    return 0;
}

int cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
int starts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
// Arguments are read by position, so giving a first seed means giving both counts too.
int firstSeed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100_000;

(string Kind, Action<Mutator> Read, bool Starts)[] inputs =
[
    (DamageCases.PreferencesKind, DamageCases.Preferences, true),
    (DamageCases.SaveDatabaseKind, DamageCases.SaveDatabase, true),
    (DamageCases.LevelDatabaseKind, DamageCases.LevelDatabase, true),
    (DamageCases.BalanceKind, DamageCases.Balance, false),
    (DamageCases.TranslationsKind, DamageCases.Translations, true),
    (DamageCases.DeploymentKind, DamageCases.Deployment, true),
];

Console.WriteLine($"| input | cases | exception out of its reader | hang | failed check | starts | stuck or dead starts |");
Console.WriteLine("|---|---|---|---|---|---|---|");
var failures = new List<string>();
foreach ((string kind, Action<Mutator> read, bool canStart) in inputs)
{
    FuzzRun reading = new FuzzRun(kind).Run(cases, firstSeed, read);
    // Starts are seeded 50,000 above the readings: by default readings begin at 100,000 and starts
    // at 150,000. A kind flagged false, such as balance, leaves this null and shows dashes in its
    // row.
    FuzzRun? starting = canStart ? new FuzzRun(kind + " start").Run(starts, firstSeed + 50_000, mutator => DamagedStart.Run(kind, mutator)) : null;
    string startColumns = starting is null
        ? "— | —"
        : $"{starting.Cases} | {starting.Exceptions + starting.Hangs + starting.FailedChecks}";
    Console.WriteLine($"| {kind} | {reading.Cases} | {reading.Exceptions} | {reading.Hangs} | {reading.FailedChecks} | {startColumns} |");
    failures.AddRange(reading.Failures);
    failures.AddRange(starting?.Failures ?? []);
}

// Only the first 20 failures are printed, but the exit code looks at the full list.
foreach (string failure in failures.Take(20))
{
    Console.WriteLine(failure);
}

return failures.Count == 0 ? 0 : 1;
