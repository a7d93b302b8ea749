namespace OrbitBastion.Game.Core;

public static class MetricUnits
{
    /// <summary>Play-plane units per metre (1/75); upgrade values in metres are multiplied by it.</summary>
    public const float ScaleMeters = 0.013333334f;
}
