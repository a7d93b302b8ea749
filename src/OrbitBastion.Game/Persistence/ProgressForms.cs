using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The JSON forms in which both stores keep each kind of progress. Names are the game's type and
/// enumeration names, so a form reads the same in the local database and the cloud tree.
/// </summary>
public static class ProgressForms
{
    /// <summary>The key of the skin in use in the skins form.</summary>
    public const string CurrentSkinKey = "Current";

    public static string WriteAccessLevels(IReadOnlyDictionary<UpgradeGroup, int> accessLevels) =>
        Write(accessLevels.ToDictionary(entry => entry.Key.ToString(), entry => (object)entry.Value));

    /// <summary>Group names that are no upgrade group throw.</summary>
    public static Dictionary<UpgradeGroup, int> ReadAccessLevels(string json) =>
        ReadObject(json).ToDictionary(entry => Enum.Parse<UpgradeGroup>(entry.Key), entry => ReadInt(entry.Value));

    /// <summary>Every currency but credits: credits never outlive a battle.</summary>
    public static string WriteBank(Bank bank) => Write(bank.GetData());

    /// <summary>Balances as numbers or as decimal text; an entry for credits is accepted too.</summary>
    public static Dictionary<Currency, long> ReadBank(string json) =>
        ReadObject(json).ToDictionary(entry => Enum.Parse<Currency>(entry.Key), entry => ReadLong(entry.Value));

    public static string WriteCards(IEnumerable<Card> cards) =>
        Write(cards.ToDictionary(card => card.Name, card => (object)card.TotalParts));

    public static Dictionary<string, int> ReadCards(string json) => ReadNameLevels(json);

    /// <summary>One entry per owned slot: the card's name, or "null" for an empty slot.</summary>
    public static string WriteCardSlots(IEnumerable<CardSlot> slots) =>
        JsonSerializer.Serialize(slots.Select(slot => slot.CurrentCard?.Name ?? CardsSlotController.NullStringValue));

    public static List<string> ReadCardSlots(string json) => ReadNames(json);

    /// <summary>Ability name to level, −1 for an ability not yet received.</summary>
    public static string WriteAbilities(IReadOnlyDictionary<string, int> abilities) =>
        Write(abilities.ToDictionary(entry => entry.Key, entry => (object)entry.Value));

    public static Dictionary<string, int> ReadAbilities(string json) => ReadNameLevels(json);

    public static string WriteAbilitySlots(IEnumerable<string> abilitySlots) => JsonSerializer.Serialize(abilitySlots);

    public static List<string> ReadAbilitySlots(string json) => ReadNames(json);

    public static string WriteStatistics(Statistics statistics) => Write(statistics.ToDictionary());

    /// <summary>Keys the form lacks stay at zero.</summary>
    public static Statistics ReadStatistics(string json)
    {
        Dictionary<string, JsonNode?> form = ReadObject(json);
        return new Statistics
        {
            MaxWave = form.TryGetValue(nameof(Statistics.MaxWave), out JsonNode? wave) ? ReadInt(wave) : 0,
            EnemiesDestroyed = form.TryGetValue(nameof(Statistics.EnemiesDestroyed), out JsonNode? enemies) ? ReadInt(enemies) : 0,
            PalladiumReceived = form.TryGetValue(nameof(Statistics.PalladiumReceived), out JsonNode? palladium) ? ReadLong(palladium) : 0,
        };
    }

    public static string WriteLevelStatistics(LevelStatistics statistics) => Write(statistics.ToDictionary());

    /// <summary>Keys the form lacks take the values of a new profile.</summary>
    public static LevelStatistics ReadLevelStatistics(string json)
    {
        Dictionary<string, JsonNode?> form = ReadObject(json);
        return new LevelStatistics
        {
            TargetLevelNumber = form.TryGetValue(nameof(LevelStatistics.TargetLevelNumber), out JsonNode? target)
                ? ReadInt(target)
                : LevelStatistics.TargetLevelNumberDefaultValue,
            TargetLevelCompletedWaves = form.TryGetValue(nameof(LevelStatistics.TargetLevelCompletedWaves), out JsonNode? waves)
                ? ReadInt(waves)
                : LevelStatistics.TargetLevelCompletedWavesDefaultValue,
        };
    }

    /// <summary>Upgrade name to constant level; battle-only levels are never saved.</summary>
    public static string WriteUpgrades(IEnumerable<Upgrade> upgrades) =>
        Write(upgrades.ToDictionary(upgrade => upgrade.Name, upgrade => (object)upgrade.ConstantLevel));

    public static Dictionary<string, int> ReadUpgrades(string json) => ReadNameLevels(json);

    public static string WriteSkins(string currentSkin) => Write(new Dictionary<string, object> { [CurrentSkinKey] = currentSkin });

    /// <summary>The skin in use; a form without one, or with null, means the built-in skin.</summary>
    public static string ReadSkins(string json) =>
        ReadObject(json).TryGetValue(CurrentSkinKey, out JsonNode? skin) && skin is not null
            ? skin.GetValue<string>()
            : Skins.DefaultSkinName;

    private static string Write(IReadOnlyDictionary<string, object> form) => JsonSerializer.Serialize(form);

    private static Dictionary<string, JsonNode?> ReadObject(string json) =>
        (JsonNode.Parse(json) as JsonObject ?? throw new JsonException("A progress form must be a JSON object."))
            .ToDictionary(entry => entry.Key, entry => entry.Value);

    private static Dictionary<string, int> ReadNameLevels(string json) =>
        ReadObject(json).ToDictionary(entry => entry.Key, entry => ReadInt(entry.Value));

    private static List<string> ReadNames(string json) =>
        JsonSerializer.Deserialize<List<string>>(json) ?? throw new JsonException("A progress list must be a JSON array.");

    private static int ReadInt(JsonNode? node) => checked((int)ReadLong(node));

    private static long ReadLong(JsonNode? node)
    {
        JsonValue value = node as JsonValue ?? throw new JsonException("A progress value must be a number.");
        return value.GetValueKind() == JsonValueKind.String
            ? long.Parse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture)
            : value.GetValue<long>();
    }
}
