namespace OrbitBastion.Server.Options;

public sealed class RankingOptions
{
    public const string SectionName = "Rankings";

    /// <summary>How many players the top list holds.</summary>
    public int TopCount { get; set; } = 100;
}
