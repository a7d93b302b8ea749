/*
 * Builds a temporary data folder holding one input damaged by a seeded mutator, then launches the
 * game headless over it and waits for the menu. Preparation either writes the damaged file where
 * the game keeps its data or builds a linked assets tree in which one file is replaced. The run
 * then waits in stages, for loading, for the menu or the damage notice, and for the menu once the
 * notice is dismissed. A stage that times out becomes a failed check carrying recent log lines.
 * Static state and SQLite pools are cleared around the run, and the folder is deleted last.
 */
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit.Levels;
using static OrbitBastion.TestKit.Damage.FuzzRun;

namespace OrbitBastion.TestKit.Damage;

/// <summary>
/// The whole game started headless over one damaged input, as a player would start it: it must load the
/// progress and bring up the menu, after the damaged-save notice when there is one.
/// </summary>
public static class DamagedStart
{
    /// <summary>Where a damaged input goes for a start: the data folder, or a copy of the game's files.</summary>
    public static (string DataFolder, string? AssetsRoot) Prepare(string kind, Mutator mutator)
    {
        string folder = DamageCases.TemporaryFolder();
        Directory.CreateDirectory(folder);
        string? assets = null;
        switch (kind)
        {
            case DamageCases.PreferencesKind:
                File.WriteAllBytes(Path.Combine(folder, "preferences.json"), mutator.MutateJson(DamageCases.GoodPreferences));
                break;
            case DamageCases.SaveDatabaseKind:
                string save = LocalStorage.DBPathIn(folder);
                Directory.CreateDirectory(Path.GetDirectoryName(save)!);
                // The intact database has to be on disk first, because the mutator damages it in
                // place, by SQL or by rewriting its bytes.
                File.WriteAllBytes(save, DamageCases.GoodSaveBytes);
                mutator.MutateDatabase(save, DamageCases.SaveTables);
                break;
            case DamageCases.LevelDatabaseKind:
                string remote = Path.Combine(folder, LevelController.DatabasesFolderName, LevelController.RemoteDbStoragePath, "lconfig_r2.db");
                Directory.CreateDirectory(Path.GetDirectoryName(remote)!);
                File.WriteAllBytes(remote, LevelDbFiles.Shipped());
                mutator.MutateDatabase(remote, DamageCases.LevelTables);
                break;
            case DamageCases.TranslationsKind:
                assets = AssetsWith(folder, "Locales/en-US.json", mutator);
                break;
            case DamageCases.DeploymentKind:
                assets = AssetsWith(folder, "Config/deployment.json", mutator);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No start over this input.");
        }

        // Pooled connections can keep a database file open after they are disposed, so the pools
        // are emptied before the game opens these files.
        SqliteConnection.ClearAllPools();
        return (folder, assets);
    }

    /// <summary>Starts the game over the damaged input and fails the case when the menu never opens.</summary>
    public static void Run(string kind, Mutator mutator)
    {
        (string folder, string? assets) = Prepare(kind, mutator);
        try
        {
            GameStatics.Reset();
            using var host = new HeadlessHost(dataFolder: folder, assetsRoot: assets);
            host.LaunchGame(LaunchOptions.Default with { Language = "en-US" });
            // Loading is awaited separately so that the failure message tells a stalled load from
            // a menu that never appeared.
            Reach(host, () => App.IsLoaded, "stuck on loading the progress");
            // Either outcome ends this wait, since a damaged save may bring up the notice before
            // the start button can be reached.
            Reach(host, () => host.TryFindDisplayed<Button>("start-button") is not null || NoticeShown(host), "the menu never opened");
            if (NoticeShown(host))
            {
                // The notice must be backed by recorded damage; a null LocalStorage fails this
                // check too.
                Check(App.State.LocalStorage?.Damage is not null, "a damage notice without damage");
                host.Tap(host.TryFindDisplayed<Button>(className: "button")!);
                Reach(host, () => !NoticeShown(host) && host.TryFindDisplayed<Button>("start-button") is not null, "the menu never opened after the damage notice");
            }
        }
        finally
        {
            // The host is scoped to the try block, so it is already disposed here. Pools are
            // cleared before the delete because an open database file can block its removal.
            GameStatics.Reset();
            SqliteConnection.ClearAllPools();
            DamageCases.TryDelete(folder);
        }
    }

    /// <summary>True while the damaged-save notice is on screen.</summary>
    public static bool NoticeShown(HeadlessHost host) =>
        host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text == "Saved progress was damaged";

    private static void Reach(HeadlessHost host, Func<bool> condition, string failure)
    {
        // A timeout is turned into a FuzzCheckException, which FuzzRun counts as a failed check
        // and not as an escaped exception.
        try
        {
            host.Until(condition, 30f, failure);
        }
        catch (TimeoutException)
        {
            // With five warnings logged, only the last three reach the message, each cut to 1200
            // characters.
            IEnumerable<string> lines = host.LogCapture.Entries
                .Where(e => e.Level >= Engine.Logging.LogLevel.Warning)
                .Select(e => e.Message.Length <= 1200 ? e.Message : e.Message[..1200]);
            Check(false, failure + " (log: " + string.Join(" | ", lines.TakeLast(3)) + ")");
        }
    }

    /// <summary>A copy of the game's files, linked rather than copied, with one file damaged.</summary>
    private static string AssetsWith(string folder, string damagedPath, Mutator mutator)
    {
        string source = ResourceStore.FindDefaultRoot();
        string root = Path.Combine(folder, "assets");
        string damagedFolder = Path.GetDirectoryName(damagedPath)!;
        Directory.CreateDirectory(root);
        foreach (string entry in Directory.EnumerateFileSystemEntries(source))
        {
            string name = Path.GetFileName(entry);
            // Only top-level names are compared, so the damaged path must be one folder deep:
            // "Locales/en-US.json" gives "Locales".
            if (name == damagedFolder)
            {
                // This folder is a real one, with its files linked singly; were it a link itself,
                // replacing a file inside it would change the source folder.
                Directory.CreateDirectory(Path.Combine(root, name));
                foreach (string file in Directory.EnumerateFiles(entry))
                {
                    File.CreateSymbolicLink(Path.Combine(root, name, Path.GetFileName(file)), file);
                }
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }

        string target = Path.Combine(root, damagedPath);
        string good = File.ReadAllText(target);
        // Deleting removes just the link. Writing without this step would follow the link and
        // overwrite the game's own file.
        File.Delete(target);
        File.WriteAllBytes(target, mutator.MutateJson(good));
        return root;
    }
}
