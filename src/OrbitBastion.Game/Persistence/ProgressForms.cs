using System.Globalization;
using System.Text.Json;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The JSON forms in which both stores keep each kind of progress. Names are the game's type and
/// enumeration names, so a form reads the same in the local database and the cloud tree. Readers never
/// throw: an entry of the wrong type, out of range or with an unknown name is left out (its default
/// applies) and described in <c>problems</c>, so a store can keep a copy of what it could not read.
/// </summary>
public static class ProgressForms
{
    /// <summary>The key of the skin in use in the skins form.</summary>
    public const string CurrentSkinKey = "Current";

    public static string WriteAccessLevels(IReadOnlyDictionary<UpgradeGroup, int> accessLevels) =>
        Write(accessLevels.ToDictionary(entry => entry.Key.ToString(), entry => (object)entry.Value));

    /// <summary>Group names that are no upgrade group are left out.</summary>
    public static Dictionary<UpgradeGroup, int> ReadAccessLevels(string json, ICollection<string>? problems = null)
    {
        var levels = new Dictionary<UpgradeGroup, int>();
        foreach ((string key, JsonElement node) in ReadObject(json, "accessLevels", problems))
        {
            if (!TryEnum(key, out UpgradeGroup group))
            {
                problems?.Add($"accessLevels: unknown group \"{key}\"");
            }
            else if (TryInt(node, 0, int.MaxValue, "accessLevels." + key, problems, out int level))
            {
                levels[group] = level;
            }
        }

        return levels;
    }

    /// <summary>Every currency but credits: credits never outlive a battle.</summary>
    public static string WriteBank(Bank bank) => Write(bank.GetData());

    /// <summary>
    /// Balances as numbers or as decimal text; an entry for credits is accepted too. A negative or unreadable
    /// balance, or a missing one, is zero.
    /// </summary>
    public static Dictionary<Currency, long> ReadBank(string json, ICollection<string>? problems = null)
    {
        var bank = new Dictionary<Currency, long>();
        foreach ((string key, JsonElement node) in ReadObject(json, "bank", problems))
        {
            if (!TryEnum(key, out Currency currency))
            {
                problems?.Add($"bank: unknown currency \"{key}\"");
            }
            else if (TryLong(node, 0, long.MaxValue, "bank." + key, problems, out long balance))
            {
                bank[currency] = balance;
            }
        }

        // A bank without a currency could never earn it again: what the form lost starts at zero.
        foreach (Currency currency in Enum.GetValues<Currency>().Where(c => c != Currency.Credits && !bank.ContainsKey(c)))
        {
            problems?.Add($"bank: no readable {currency} balance, 0 is used");
            bank[currency] = 0;
        }

        return bank;
    }

    public static string WriteCards(IEnumerable<Card> cards) =>
        Write(cards.ToDictionary(card => card.Name, card => (object)card.TotalParts));

    public static Dictionary<string, int> ReadCards(string json, ICollection<string>? problems = null) =>
        ReadNameLevels(json, "cards", 0, problems);

    /// <summary>One entry per owned slot: the card's name, or "null" for an empty slot.</summary>
    public static string WriteCardSlots(IEnumerable<CardSlot> slots) =>
        JsonSerializer.Serialize(slots.Select(slot => slot.CurrentCard?.Name ?? CardsSlotController.NullStringValue));

    /// <summary>A slot holding something that is no card's name stays owned, and empty.</summary>
    public static List<string> ReadCardSlots(string json, ICollection<string>? problems = null)
    {
        HashSet<string> known = KnownCardNames.Value;
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var slots = new List<string>();
        foreach ((string? name, string raw) in ReadNames(json, "cardSlots", problems))
        {
            if (name is null || (name != CardsSlotController.NullStringValue && !known.Contains(name)))
            {
                problems?.Add($"cardSlots: {raw} is no card, the slot is kept empty");
                slots.Add(CardsSlotController.NullStringValue);
            }
            else if (name != CardsSlotController.NullStringValue && !placed.Add(name))
            {
                problems?.Add($"cardSlots: \"{name}\" is in more than one slot, the later one is kept empty");
                slots.Add(CardsSlotController.NullStringValue);
            }
            else
            {
                slots.Add(name);
            }
        }

        // A player owns at least the free slot and at most every slot there is.
        int most = CardsSlotController.MaxCardSlotAvailable;
        if (slots.Count == 0 || slots.Count > most)
        {
            problems?.Add($"cardSlots: {slots.Count} slots, a player owns 1 to {most}");
            slots = slots.Count == 0 ? [CardsSlotController.NullStringValue] : slots[..most];
        }

        return slots;
    }

    /// <summary>Ability name to level, −1 for an ability not yet received.</summary>
    public static string WriteAbilities(IReadOnlyDictionary<string, int> abilities) =>
        Write(abilities.ToDictionary(entry => entry.Key, entry => (object)entry.Value));

    public static Dictionary<string, int> ReadAbilities(string json, ICollection<string>? problems = null) =>
        ReadNameLevels(json, "abilities", -1, problems);

    public static string WriteAbilitySlots(IEnumerable<string> abilitySlots) => JsonSerializer.Serialize(abilitySlots);

    /// <summary>Names that are no ability are left out.</summary>
    public static List<string> ReadAbilitySlots(string json, ICollection<string>? problems = null)
    {
        var slots = new List<string>();
        foreach ((string? name, string raw) in ReadNames(json, "abilitySlots", problems))
        {
            if (name is not null && TryEnum(name, out AbilityType _))
            {
                slots.Add(name);
            }
            else
            {
                problems?.Add($"abilitySlots: {raw} is no ability");
            }
        }

        return slots;
    }

    public static string WriteStatistics(Statistics statistics) => Write(statistics.ToDictionary());

    /// <summary>Keys the form lacks, or that cannot be read, stay at zero.</summary>
    public static Statistics ReadStatistics(string json, ICollection<string>? problems = null)
    {
        Dictionary<string, JsonElement> form = ReadObject(json, "globalStatistics", problems);
        return new Statistics
        {
            MaxWave = IntOr(form, nameof(Statistics.MaxWave), 0, 0, "globalStatistics", problems),
            EnemiesDestroyed = IntOr(form, nameof(Statistics.EnemiesDestroyed), 0, 0, "globalStatistics", problems),
            PalladiumReceived = form.TryGetValue(nameof(Statistics.PalladiumReceived), out JsonElement palladium)
                && TryLong(palladium, 0, long.MaxValue, "globalStatistics.PalladiumReceived", problems, out long received)
                ? received
                : 0,
        };
    }

    public static string WriteLevelStatistics(LevelStatistics statistics) => Write(statistics.ToDictionary());

    /// <summary>Keys the form lacks, or that cannot be read, take the values of a new profile.</summary>
    public static LevelStatistics ReadLevelStatistics(string json, ICollection<string>? problems = null)
    {
        Dictionary<string, JsonElement> form = ReadObject(json, "levelStatistics", problems);
        return new LevelStatistics
        {
            TargetLevelNumber = IntOr(form, nameof(LevelStatistics.TargetLevelNumber), LevelStatistics.TargetLevelNumberDefaultValue, 1, "levelStatistics", problems),
            TargetLevelCompletedWaves = IntOr(form, nameof(LevelStatistics.TargetLevelCompletedWaves), LevelStatistics.TargetLevelCompletedWavesDefaultValue, 0, "levelStatistics", problems),
        };
    }

    /// <summary>Upgrade name to constant level; battle-only levels are never saved.</summary>
    public static string WriteUpgrades(IEnumerable<Upgrade> upgrades) =>
        Write(upgrades.ToDictionary(upgrade => upgrade.Name, upgrade => (object)upgrade.ConstantLevel));

    public static Dictionary<string, int> ReadUpgrades(string json, ICollection<string>? problems = null) =>
        ReadNameLevels(json, "upgrades", 0, problems);

    public static string WriteSkins(string currentSkin) => Write(new Dictionary<string, object> { [CurrentSkinKey] = currentSkin });

    /// <summary>The skin in use; a form without one, with null or with anything but a name, means the built-in skin.</summary>
    public static string ReadSkins(string json, ICollection<string>? problems = null)
    {
        Dictionary<string, JsonElement> form = ReadObject(json, "skins", problems);
        if (!form.TryGetValue(CurrentSkinKey, out JsonElement skin) || skin.ValueKind == JsonValueKind.Null)
        {
            return Skins.DefaultSkinName;
        }

        if (TryString(skin, out string? name) && name.Length > 0)
        {
            return name;
        }

        problems?.Add($"skins.{CurrentSkinKey}: {Describe(skin)} is no skin name");
        return Skins.DefaultSkinName;
    }

    private static readonly Lazy<HashSet<string>> KnownCardNames =
        new(() => CardsController.MakeCards(null).Select(card => card.Name).ToHashSet(StringComparer.Ordinal));

    private static string Write(IReadOnlyDictionary<string, object> form) => JsonSerializer.Serialize(form);

    private static Dictionary<string, JsonElement> ReadObject(string json, string form, ICollection<string>? problems)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (Parse(json, form, problems) is not JsonElement root)
        {
            return result;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            problems?.Add($"{form}: {Describe(root)} is no JSON object");
            return result;
        }

        foreach (JsonProperty property in root.EnumerateObject())
        {
            // A key written twice keeps its last value, as the cloud tree would.
            result[property.Name] = property.Value;
        }

        return result;
    }

    /// <summary>Each item as text (null when it is none) with its JSON, for the problem that names it.</summary>
    private static List<(string? Name, string Raw)> ReadNames(string json, string form, ICollection<string>? problems)
    {
        if (Parse(json, form, problems) is not JsonElement root)
        {
            return [];
        }

        if (root.ValueKind != JsonValueKind.Array)
        {
            problems?.Add($"{form}: {Describe(root)} is no JSON array");
            return [];
        }

        return root.EnumerateArray().Select(item => (TryString(item, out string? name) ? name : null, Describe(item))).ToList();
    }

    private static JsonElement? Parse(string json, string form, ICollection<string>? problems)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
            return document.RootElement.Clone();
        }
        catch (JsonException exception)
        {
            problems?.Add($"{form}: not readable JSON ({exception.Message})");
            return null;
        }
    }

    private static Dictionary<string, int> ReadNameLevels(string json, string form, int minimum, ICollection<string>? problems)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string key, JsonElement node) in ReadObject(json, form, problems))
        {
            if (TryInt(node, minimum, int.MaxValue, form + "." + key, problems, out int level))
            {
                levels[key] = level;
            }
        }

        return levels;
    }

    private static int IntOr(Dictionary<string, JsonElement> form, string key, int fallback, int minimum, string formName, ICollection<string>? problems) =>
        form.TryGetValue(key, out JsonElement node) && TryInt(node, minimum, int.MaxValue, formName + "." + key, problems, out int value)
            ? value
            : fallback;

    private static bool TryInt(JsonElement node, int minimum, int maximum, string what, ICollection<string>? problems, out int value)
    {
        value = 0;
        if (!TryLong(node, minimum, maximum, what, problems, out long wide))
        {
            return false;
        }

        value = (int)wide;
        return true;
    }

    private static bool TryLong(JsonElement node, long minimum, long maximum, string what, ICollection<string>? problems, out long value)
    {
        value = 0;
        bool read = node.ValueKind switch
        {
            JsonValueKind.Number => node.TryGetInt64(out value),
            JsonValueKind.String => TryString(node, out string? text)
                && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        if (read && value >= minimum && value <= maximum)
        {
            return true;
        }

        problems?.Add(read
            ? $"{what}: {value.ToString(CultureInfo.InvariantCulture)} is out of range"
            : $"{what}: {Describe(node)} is no whole number");
        return false;
    }

    private static bool TryString(JsonElement value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Text with a lone surrogate cannot be turned into a string.
            return false;
        }
    }

    private static bool TryEnum<T>(string name, out T value)
        where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value) && !name.Any(char.IsDigit);

    private static string Describe(JsonElement node)
    {
        string text = node.GetRawText();
        return text.Length <= 60 ? text : text[..60] + "…";
    }
}
