namespace OrbitBastion.TestKit.Damage;

/// <summary>
/// Runs seeded damage cases and counts what went wrong in each: an exception out of the code under test,
/// a case that does not finish (a hang), or a check of the result that failed.
/// </summary>
public sealed class FuzzRun
{
    /// <summary>A case that has not finished after this long is counted as hanging.</summary>
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(20);

    private readonly List<string> _failures = [];

    public FuzzRun(string kind)
    {
        Kind = kind;
    }

    public string Kind { get; }

    public int Cases { get; private set; }

    public int Exceptions { get; private set; }

    public int Hangs { get; private set; }

    public int FailedChecks { get; private set; }

    public IReadOnlyList<string> Failures => _failures;

    /// <summary>
    /// Runs <paramref name="count"/> cases with seeds from <paramref name="firstSeed"/>. A case throws
    /// <see cref="FuzzCheckException"/> for a failed check; any other exception escaped the readers.
    /// </summary>
    public FuzzRun Run(int count, int firstSeed, Action<Mutator> body)
    {
        for (int seed = firstSeed; seed < firstSeed + count; seed++)
        {
            var mutator = new Mutator(seed);
            Cases++;
            // Each case on a thread of its own, so one that never ends is seen and counted, not waited for.
            Exception? thrown = null;
            var thread = new Thread(() =>
            {
                try
                {
                    body(mutator);
                }
                catch (Exception exception)
                {
                    thrown = exception;
                }
            }, 16 * 1024 * 1024) { IsBackground = true };
            thread.Start();
            if (!thread.Join(HangAfter))
            {
                Hangs++;
                _failures.Add($"{Kind} seed {seed}: hangs after {mutator.Last}");
                continue;
            }

            if (thrown is FuzzCheckException check)
            {
                FailedChecks++;
                _failures.Add($"{Kind} seed {seed}: {check.Message} after {mutator.Last}");
            }
            else if (thrown is not null)
            {
                Exceptions++;
                _failures.Add($"{Kind} seed {seed}: {thrown.GetType().Name}: {thrown.Message} after {mutator.Last}\n{thrown.StackTrace}");
            }
        }

        return this;
    }

    /// <summary>Fails a case when <paramref name="condition"/> does not hold.</summary>
    public static void Check(bool condition, string what)
    {
        if (!condition)
        {
            throw new FuzzCheckException(what);
        }
    }

    public string Summary() =>
        $"{Kind}: {Cases} cases, {Exceptions} exceptions, {Hangs} hangs, {FailedChecks} failed checks"
        + (Failures.Count == 0 ? string.Empty : "\n" + string.Join("\n", Failures.Take(5)));
}
