/*
 * Feeds deliberately damaged files to the game's readers, to its whole start and to the level
 * download. DamageCases supplies what one case does, and FuzzRun repeats it with seeded mutators
 * and gathers the failures, so each test ends by asserting an empty failure list and printing the
 * summary otherwise.
 */
using OrbitBastion.Game.Core;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Damage;
using OrbitBastion.TestKit.Levels;

namespace OrbitBastion.Game.Tests.Damage;

/// <summary>
/// Seeded damage to every file the game reads, a few hundred cases each: nothing may escape a reader,
/// hang, or leave the game with values it cannot play. Seeds are fixed so a failure names its case.
/// </summary>
public sealed class DamagedInputFuzzTests : IDisposable
{
    /// <summary>
    /// The cases run game code that keeps static state, which must not leak into the next test.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// A kind added here also needs its own arm in the switch below, whose default arm runs the
    /// deployment case.
    /// </summary>
    public static TheoryData<string> Kinds() =>
    [
        DamageCases.PreferencesKind,
        DamageCases.SaveDatabaseKind,
        DamageCases.LevelDatabaseKind,
        DamageCases.BalanceKind,
        DamageCases.TranslationsKind,
        DamageCases.DeploymentKind,
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_input_is_read_without_exceptions_hangs_or_unplayable_values(string kind)
    {
        (int count, Action<Mutator> body) = kind switch
        {
            DamageCases.PreferencesKind => (300, DamageCases.Preferences),
            DamageCases.SaveDatabaseKind => (200, DamageCases.SaveDatabase),
            DamageCases.LevelDatabaseKind => (150, DamageCases.LevelDatabase),
            DamageCases.BalanceKind => (300, DamageCases.Balance),
            DamageCases.TranslationsKind => (200, DamageCases.Translations),
            _ => (300, (Action<Mutator>)DamageCases.Deployment),
        };

        FuzzRun run = new FuzzRun(kind).Run(count, firstSeed: 1, body);

        Assert.True(run.Failures.Count == 0, run.Summary());
    }

    /// <summary>
    /// Balance is the one kind from the list above that is not repeated here.
    /// </summary>
    public static TheoryData<string> StartKinds() =>
    [
        DamageCases.PreferencesKind,
        DamageCases.SaveDatabaseKind,
        DamageCases.LevelDatabaseKind,
        DamageCases.TranslationsKind,
        DamageCases.DeploymentKind,
    ];

    [Theory]
    [MemberData(nameof(StartKinds))]
    public void The_game_starts_into_its_menu_over_a_damaged_input(string kind)
    {
        // A case here is a whole game start rather than one read, so far fewer are run.
        FuzzRun run = new FuzzRun(kind).Run(15, firstSeed: 1000, mutator => DamagedStart.Run(kind, mutator));

        Assert.True(run.Failures.Count == 0, run.Summary());
    }

    [Fact]
    public void A_damaged_download_replaces_the_copy_in_use_only_when_it_answers_every_query()
    {
        // One server serves all sixty cases and is handed to each of them.
        using var server = new LevelDbServer();

        FuzzRun run = new FuzzRun("level download").Run(60, firstSeed: 5000, mutator => DamageCases.LevelDownload(mutator, server));

        Assert.True(run.Failures.Count == 0, run.Summary());
    }
}
