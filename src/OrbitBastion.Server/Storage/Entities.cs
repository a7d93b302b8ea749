namespace OrbitBastion.Server.Storage;

// Times the database compares or orders are Unix milliseconds (UTC), so both databases sort them alike.

/// <summary>A player of the authentication service.</summary>
public sealed class UserAccount
{
    public string Id { get; set; } = "";

    /// <summary>"anonymous" or the provider name of the linked issuer ("google").</summary>
    public string Provider { get; set; } = "";

    /// <summary>Issuer and subject of the linked provider account; null for anonymous players.</summary>
    public string? Issuer { get; set; }

    public string? Subject { get; set; }

    public string? DisplayName { get; set; }

    public string? Email { get; set; }

    public string? NickName { get; set; }

    /// <summary>The nickname in its compared form (normalised, case folded): one holder per form.</summary>
    public string? NickNameKey { get; set; }

    public long CreatedAt { get; set; }
}

/// <summary>A refresh token, kept only as its hash.</summary>
public sealed class RefreshToken
{
    public long Id { get; set; }

    public string UserId { get; set; } = "";

    public string TokenHash { get; set; } = "";

    public long CreatedAt { get; set; }

    public long ExpiresAt { get; set; }

    /// <summary>Set when the token was rotated or revoked; it never works again.</summary>
    public long? EndedAt { get; set; }
}

/// <summary>One node of a save tree: a player's node under "Saves/", or a device's node in the older tree.</summary>
public sealed class SaveNode
{
    public SaveRoot Root { get; set; }

    public string Key { get; set; } = "";

    public string Json { get; set; } = "null";

    /// <summary>Bumped on every write, so two concurrent updates never lose one another.</summary>
    public long Version { get; set; }

    public long UpdatedAt { get; set; }
}

public enum SaveRoot : short
{
    Users = 0,
    LegacyDevices = 1,
}

/// <summary>A stored pack of gameplay events: one per player and nonce, holding its runs.</summary>
public sealed class EventPack
{
    public string UserId { get; set; } = "";

    public string Nonce { get; set; } = "";

    public int EventCount { get; set; }

    /// <summary>
    /// The pack's runs in the order sent, as a JSON list of [mode, value, kills, palladium, played_at]:
    /// mode 0 unlimited (value = wave) or 1 levels (value = level), played_at in Unix ms, never later than arrival.
    /// </summary>
    public string Runs { get; set; } = "[]";

    public long ReceivedAt { get; set; }
}

public enum GameMode : short
{
    Unlimited = 0,
    Levels = 1,
}

public enum RankingPeriod : short
{
    AllTime = 0,
    Day = 1,
    Week = 2,
    Month = 3,
}

/// <summary>A player's best run of a mode within one period: what the rankings read.</summary>
public sealed class PlayerBest
{
    public GameMode Mode { get; set; }

    public RankingPeriod Period { get; set; }

    /// <summary>Start of the period (UTC, Unix ms); 0 for all time.</summary>
    public long PeriodStart { get; set; }

    public string UserId { get; set; } = "";

    public int Value { get; set; }

    /// <summary>When the value was first reached: the earlier of two equal values ranks higher.</summary>
    public long ReachedAt { get; set; }
}

/// <summary>A reward claim and the answer it got.</summary>
public sealed class RewardClaim
{
    public string UserId { get; set; } = "";

    public string EventId { get; set; } = "";

    public string ApplicationId { get; set; } = "";

    public string Position { get; set; } = "";

    public long RewardValue { get; set; }

    public string Currency { get; set; } = "";

    public string? ClientTime { get; set; }

    public string Status { get; set; } = "";

    public long CreatedAt { get; set; }
}

/// <summary>When a player's last approved claim of a position was paid.</summary>
public sealed class RewardCooldown
{
    public string UserId { get; set; } = "";

    public string ApplicationId { get; set; } = "";

    public string Position { get; set; } = "";

    public long LastApprovedAt { get; set; }
}
