namespace OrbitBastion.Server.Options;

/// <summary>Donated reward placements, per application key.</summary>
public sealed class RewardOptions
{
    public const string SectionName = "Rewards";

    /// <summary>How long a player waits between two approved claims of one position, unless the position says otherwise.</summary>
    public TimeSpan DefaultCooldown { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Application key → its placements.</summary>
    public Dictionary<string, RewardApplicationOptions> Applications { get; set; } = new(StringComparer.Ordinal);
}

public sealed class RewardApplicationOptions
{
    public List<PlacementOptions> Placements { get; set; } = [];
}

/// <summary>One position of an application: what it pays and from when.</summary>
public sealed class PlacementOptions
{
    public string Position { get; set; } = "";

    public int Value { get; set; }

    /// <summary>A currency name: "Credits", "Palladium", "StarOre" or "AIMemoryBlock".</summary>
    public string Currency { get; set; } = "Palladium";

    public DateTimeOffset AvailableFrom { get; set; } = DateTimeOffset.UnixEpoch;

    /// <summary>This position's cooldown; null means <see cref="RewardOptions.DefaultCooldown"/>.</summary>
    public TimeSpan? Cooldown { get; set; }
}
