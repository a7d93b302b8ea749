using System.Text.Json;
using OrbitBastion.BalanceSimulator.Inputs;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.Game.UI.Tutorial;

namespace OrbitBastion.BalanceSimulator.Profiles;

/// <summary>
/// Turns the profile the user named into a game data folder that every battle starts from a copy of:
/// a new player, a folder of a real game, a JSON profile, or a player after a straight campaign run.
/// </summary>
public static class ProfileBuilder
{
    /// <summary>The save row's columns a JSON profile may set, each to the JSON form the game saves.</summary>
    public static readonly IReadOnlyDictionary<string, Action<PlayerSave, string>> JsonProfileFields = new Dictionary<string, Action<PlayerSave, string>>
    {
        ["accessLevels"] = (row, json) => row.AccessLevels = json,
        ["bank"] = (row, json) => row.Bank = json,
        ["cardSlots"] = (row, json) => row.CardSlots = json,
        ["cards"] = (row, json) => row.Cards = json,
        ["globalStatistics"] = (row, json) => row.GlobalStatistics = json,
        ["levelStatistics"] = (row, json) => row.LevelStatistics = json,
        ["upgrades"] = (row, json) => row.Upgrades = json,
        ["skins"] = (row, json) => row.Skins = json,
        ["abilities"] = (row, json) => row.Abilities = json,
        ["abilitySlots"] = (row, json) => row.AbilitySlots = json,
    };

    /// <summary>Builds the profile's folder at <paramref name="folder"/> (made afresh).</summary>
    /// <param name="playCampaign">Plays a straight campaign up to a level, for the "after-level-N" presets, and says how it went.</param>
    /// <returns>A line on how the profile was made, or null when there is nothing to say.</returns>
    public static string? Build(string profile, string folder, Func<int, string, string> playCampaign)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        if (ProfilePresets.AfterLevel(profile) is int level)
        {
            MarkTutorialSeen(folder);
            return playCampaign(level, folder);
        }

        if (profile != ProfilePresets.NewPlayer)
        {
            if (Directory.Exists(profile))
            {
                CopyGameFolder(profile, folder);
            }
            else if (File.Exists(profile))
            {
                WriteJsonProfile(profile, folder);
            }
            else
            {
                throw new InputErrorException($"--profile {profile}: not a preset (\"{ProfilePresets.NewPlayer}\", \"{ProfilePresets.AfterLevelPrefix}N\"), a data folder or a JSON profile file.");
            }
        }

        // The battles measured are real ones, not the tutorial's scripted first battle.
        MarkTutorialSeen(folder);
        return null;
    }

    private static void CopyGameFolder(string source, string folder)
    {
        if (!File.Exists(LocalStorage.DBPathIn(source)))
        {
            throw new InputErrorException($"--profile {source}: the folder holds no saved game ({Path.GetRelativePath(source, LocalStorage.DBPathIn(source))} is missing).");
        }

        Battles.DataFolders.Copy(source, folder);
    }

    private static void WriteJsonProfile(string path, string folder)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException exception)
        {
            throw new InputErrorException($"--profile {path}: not valid JSON ({exception.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InputErrorException($"--profile {path}: a JSON profile is an object of saved forms ({string.Join(", ", JsonProfileFields.Keys)}).");
            }

            var row = new PlayerSave();
            foreach (JsonProperty field in document.RootElement.EnumerateObject())
            {
                if (!JsonProfileFields.TryGetValue(field.Name, out Action<PlayerSave, string>? set))
                {
                    throw new InputErrorException($"--profile {path}: unknown field \"{field.Name}\"; the fields are {string.Join(", ", JsonProfileFields.Keys)}.");
                }

                set(row, field.Value.GetRawText());
            }

            new LocalStorage(LocalStorage.DBPathIn(folder), new Log()).UpdateModel(row);
        }
    }

    private static void MarkTutorialSeen(string folder)
    {
        var preferences = new PreferenceStore(Path.Combine(folder, GameEngine.PreferencesFileName));
        preferences.SetInt(TutorialController.TutorialShownPrefsKey, 1);
        preferences.SetInt(MenuSceneUIBehaviour.UnlimitedModUnlockedModalShownPrefsKey, 1);
        preferences.Save();
    }
}
