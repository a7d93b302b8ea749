/*
 * Builds the statistics modal from a layout and fills it from the run history in local storage.
 * Open creates the whole screen: the constructor loads the layout, puts it into a BlankModal,
 * wires the buttons and calls Refresh. Refresh is the one path from storage to screen; it reads
 * the points for the two charts and the newest runs for the list, then replaces what was shown.
 * Each run becomes a button row that builds its detail on the first press. Clearing goes through a
 * confirmation to Clear, which ends in Refresh, so the screen again shows what storage holds.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.History;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.UI.RunHistory;

/// <summary>
/// The statistics screen over the menu: the charts of the endless waves and of palladium per minute, the
/// last runs as a list (a run pressed opens to show the abilities it used and the upgrades bought in it),
/// and clearing the history after a confirmation.
/// </summary>
public sealed class StatisticsScreen
{
    public const string LayoutPath = "UIToolkit/StatisticsScreen";
    public const string ScreenName = "statistics-screen";
    public const string RootClass = "statistics-root";
    public const string WavesChartName = "statistics-waves-chart";
    public const string PalladiumChartName = "statistics-palladium-chart";
    public const string WavesScaleName = "statistics-waves-scale";
    public const string PalladiumScaleName = "statistics-palladium-scale";
    public const string RunsListName = "statistics-runs";
    public const string RunRowClass = "statistics-run";
    public const string RunRowNamePrefix = "statistics-run-";
    /// <summary>
    /// Doubles as the state of a row: the click handler in RunRow reads this class to learn whether
    /// the row is open.
    /// </summary>
    public const string RunOpenClass = "statistics-run--open";
    public const string RunDetailClass = "statistics-run__detail";
    public const string RunAbilitiesClass = "statistics-run__abilities";
    public const string RunUpgradesClass = "statistics-run__upgrades";
    public const string NoRunsName = "statistics-no-runs";
    public const string ClearButtonName = "statistics-clear-button";
    public const string CloseButtonName = "statistics-close-button";
    public const string ClearConfirmButtonName = "statistics-clear-confirm-button";
    public const string ClearCancelButtonName = "statistics-clear-cancel-button";

    /// <summary>How many of the newest runs the list shows.</summary>
    public const int ListedRuns = 50;

    private readonly LocalStorage _storage;
    private readonly BlankModal _modal;
    private readonly VisualElement _screen;

    /// <summary>
    /// The order matters: the close button needs the modal, and Refresh looks up elements by name
    /// in the loaded layout, so it comes last.
    /// </summary>
    private StatisticsScreen(LocalStorage storage)
    {
        _storage = storage;
        _screen = App.Engine.UI.Assets.LoadLayout(LayoutPath).Instantiate();
        // The layout's own container fills the modal too, so the list can take the height left by the charts.
        _screen.AddToClassList(RootClass);
        _modal = BlankModal.Make(null, fullscreenBody: true);
        _modal.AddContent(_screen);
        _screen.Q<Button>(ClearButtonName).Clicked += AskToClear;
        _screen.Q<Button>(CloseButtonName).Clicked += _modal.DefaultCloseAction;
        Refresh();
    }

    /// <summary>Opens the screen over whatever is shown.</summary>
    public static StatisticsScreen Open() => new(App.LocalStorage);

    public void Close() => _modal.CloseModal();

    /// <summary>
    /// Can be called again at any time, since it sets both charts and clears the list before adding
    /// rows. The rows are new objects, so a run that was open is closed afterwards.
    /// </summary>
    private void Refresh()
    {
        List<RunPoint> points;
        List<RunRecord> runs;
        // The two reads stand or fall together: if either fails, both lists become empty, so the
        // charts and the list never show halves of different outcomes. Only database, file and
        // access errors are handled here; others pass to the caller.
        try
        {
            points = _storage.ReadRunPoints();
            runs = _storage.ReadRecentRuns(ListedRuns);
        }
        catch (Exception exception) when (exception is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            App.Engine.Log.Warning($"The run history cannot be read: {exception.GetType().Name}: {exception.Message}");
            points = [];
            runs = [];
        }

        // The charts are made from the points and the list from the records, so ListedRuns limits
        // the list but not what the charts are given.
        ShowChart(WavesChartName, WavesScaleName, RunChartSeries.WavesOfEndlessRuns(points), "statistics_waves_scale");
        ShowChart(PalladiumChartName, PalladiumScaleName, RunChartSeries.PalladiumPerMinute(points), "statistics_palladium_scale");

        ScrollView list = _screen.Q<ScrollView>(RunsListName);
        list.Clear();
        foreach (RunRecord run in runs)
        {
            list.Add(RunRow(run));
        }

        // The note about missing runs and the clear button follow the same count: with no runs the
        // note shows and there is nothing to clear. After a failed read the screen looks the same
        // way.
        _screen.Q(NoRunsName).EnableInClassList(UIBehaviour.DisplayNoneClass, runs.Count > 0);
        _screen.Q<Button>(ClearButtonName).SetEnabled(runs.Count > 0);
    }

    /// <summary>
    /// The scale text sits in a label of its own beside the chart. It takes the maximum rounded to
    /// one decimal, so 12.34 reads 12.3, and then the run count; an empty series gets a fixed text
    /// instead.
    /// </summary>
    private void ShowChart(string chartName, string scaleName, RunChartSeries series, string scaleKey)
    {
        _screen.Q<RunChart>(chartName).Series = series;
        _screen.Q<Label>(scaleName).Text = series.IsEmpty
            ? Locale.__("statistics_chart_empty")
            : Locale.__(scaleKey, Math.Round(series.Maximum, 1).ToString(CultureInfo.InvariantCulture), series.RunCount.ToString(CultureInfo.InvariantCulture));
    }

    private static Button RunRow(RunRecord run)
    {
        var row = new Button { Name = RunRowNamePrefix + run.Id.ToString(CultureInfo.InvariantCulture) };
        row.AddToClassList(RunRowClass);
        // The lower-cased name of the ending forms both this style class and the translation key
        // below, so renaming a member of that enum also means changing the styles and the
        // translations.
        row.AddToClassList(RunRowClass + "--" + run.Ending.ToString().ToLowerInvariant());
        string what = run.Mode == GameMod.Unlimited
            ? Locale.__("statistics_run_endless")
            : Locale.__("statistics_run_level", run.Level.ToString(CultureInfo.InvariantCulture));
        string ending = Locale.__("statistics_ending_" + run.Ending.ToString().ToLowerInvariant());
        // Rounded before it is split, so that minutes and seconds agree: 119.6 seconds become 120
        // and read 2:00, where cutting would give 1:59. Whole minutes are not folded into hours,
        // so 3725 seconds read 62:05.
        var time = TimeSpan.FromSeconds(Math.Round(run.RealSeconds));
        row.Add(Text(run.EndedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), "statistics-run__date"));
        row.Add(Text(what + " · " + ending, "statistics-run__title"));
        row.Add(Text(Locale.__(
            "statistics_run_numbers",
            run.Waves.ToString(CultureInfo.InvariantCulture),
            run.Kills.ToString(CultureInfo.InvariantCulture),
            Utilities.ToDynamicNumberString(run.Palladium),
            ((int)time.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + time.Seconds.ToString("00", CultureInfo.InvariantCulture)), "statistics-run__numbers"));

        // Built when first opened: fifty closed rows need none of it.
        VisualElement? detail = null;
        // The closure keeps one detail per row. The first press builds it, finds the row without
        // the open class, adds the class and shows the detail; the second press finds the class
        // and hides the detail without destroying it.
        row.Clicked += () =>
        {
            detail ??= RunDetail(run, row);
            bool open = !row.ClassListContains(RunOpenClass);
            row.EnableInClassList(RunOpenClass, open);
            detail.EnableInClassList(UIBehaviour.DisplayNoneClass, !open);
        };
        return row;
    }

    /// <summary>
    /// Adds the detail to the row itself besides returning it, so a second call for the same row
    /// would add a second block. The ??= in the click handler prevents that.
    /// </summary>
    private static VisualElement RunDetail(RunRecord run, VisualElement row)
    {
        // Ignored by picking, like the labels from Text, so a press on the detail reaches the row
        // button and closes it.
        var detail = new VisualElement { PickingMode = PickingMode.Ignore };
        detail.AddToClassList(RunDetailClass);
        // The abilities in the order the game lists them everywhere; one this build does not know goes last.
        IEnumerable<KeyValuePair<string, int>> abilities = run.Abilities
            .Where(a => a.Value > 0)
            .OrderBy(a => Enum.TryParse(a.Key, out Game.Abilities.AbilityType type) ? (int)type : int.MaxValue);
        // Entries with a zero count were filtered out above. The sort is stable, so several
        // unknown abilities keep their order among themselves. The query is lazy and runs once,
        // inside List.
        detail.Add(Text(Locale.__("statistics_run_abilities", List(abilities, a => Locale.__("ability_" + Utilities.ToSnakeCase(a.Key)) + " ×" + a.Value.ToString(CultureInfo.InvariantCulture))), RunAbilitiesClass));
        // Unlike the abilities, the upgrades are not sorted and appear in the order the record
        // yields them.
        IEnumerable<KeyValuePair<string, int>> upgrades = run.Upgrades.Where(u => u.Value > 0);
        detail.Add(Text(Locale.__("statistics_run_upgrades", List(upgrades, u => Locale.__("upgrade_product_title_" + Utilities.ToSnakeCase(u.Key)) + " +" + u.Value.ToString(CultureInfo.InvariantCulture))), RunUpgradesClass));
        row.Add(detail);
        return detail;
    }

    /// <summary>
    /// Joins the formatted entries with a translated separator. When the filters leave nothing, it
    /// returns the translated word for none, so the sentence around it is not left with a gap.
    /// </summary>
    private static string List(IEnumerable<KeyValuePair<string, int>> entries, Func<KeyValuePair<string, int>, string> format)
    {
        string[] texts = [.. entries.Select(format)];
        return texts.Length == 0 ? Locale.__("statistics_run_none") : string.Join(Locale.__("statistics_run_separator"), texts);
    }

    /// <summary>
    /// Labels lie inside the row button and would otherwise take the pointer themselves; with
    /// picking ignored, a press on the text counts as a press on the row.
    /// </summary>
    private static Label Text(string text, string className)
    {
        var label = new Label { Text = text, PickingMode = PickingMode.Ignore };
        label.AddToClassList(className);
        return label;
    }

    /// <summary>
    /// Deletes nothing by itself: only the confirm button carries Clear, and cancel has no action
    /// of its own.
    /// </summary>
    private void AskToClear() =>
        ConfirmDialogModal.Builder()
            .TitleKey("statistics_clear_title")
            .DescriptionKey("statistics_clear_description")
            .AddButtonKey("statistics_clear_confirm", Clear, "button-red", ClearConfirmButtonName)
            .AddButtonKey("statistics_clear_cancel", null, string.Empty, ClearCancelButtonName)
            .Show();

    private void Clear()
    {
        try
        {
            _storage.ClearRuns();
        }
        catch (Exception exception) when (exception is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            App.Engine.Log.Warning($"The run history cannot be cleared: {exception.GetType().Name}: {exception.Message}");
            Toast.Show(Locale.__("statistics_clear_failed"));
        }

        // Runs after a failure too, so the list shows what storage still holds rather than
        // assuming that the runs are gone.
        Refresh();
    }
}
