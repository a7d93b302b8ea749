/*
 * Prints the summaries as one table, a row for each in the order given, on the console the caller
 * passes in. Numbers are formatted invariantly and kept short for reading.
 */
using System.Globalization;
using Spectre.Console;

namespace OrbitBastion.BalanceSimulator.Reports;

/// <summary>The summary as a table in the terminal.</summary>
public static class TerminalReport
{
    public static void Write(IAnsiConsole console, IReadOnlyList<TargetSummary> summaries)
    {
        // Doubled brackets are Spectre's escape: a single pair would be read as a style tag.
        var table = new Table().RoundedBorder()
            .AddColumns("level", "battles")
            .AddColumn(new TableColumn("won [[95 %]]").NoWrap())
            .AddColumns("waves", "kills", "credits", "palladium", "game s");
        foreach (TargetSummary s in summaries)
        {
            // Five wins of ten show as "50% [24–76]"; the endless mode shows a dash instead of a
            // rate.
            string rate = s.Target.IsEndless
                ? "—"
                : $"{Percent(s.WinRate)}% [[{Percent(s.WinRateInterval.Low)}–{Percent(s.WinRateInterval.High)}]]";
            table.AddRow(
                s.Target.ToString(),
                s.Battles.ToString(CultureInfo.InvariantCulture),
                rate,
                Number(s.MeanWavesSurvived),
                Number(s.MeanKills),
                Number(s.MeanCredits),
                Number(s.MeanPalladium),
                Number(s.MeanGameSeconds));
        }

        console.Write(table);
    }

    private static string Percent(double value) => (value * 100).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal at most, and none when it is zero: 12.34 gives 12.3 and 12.0 gives 12.
    /// </summary>
    private static string Number(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
