namespace OrbitBastion.Game.Levels;

/// <summary>A level's display name in one language: a row of "names".</summary>
public sealed class Name
{
    public int LevelId { get; set; }

    /// <summary>The locale code, as the localisation service names it ("en-US", "zh_Hans").</summary>
    public string Lang { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;
}
