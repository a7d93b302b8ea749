namespace OrbitBastion.Engine.UI;

/// <summary>Small helpers of the layout arithmetic.</summary>
internal static class LayoutMath
{
    /// <summary>NaN (an unknown size) counts as zero.</summary>
    public static float OrZero(this float value) => float.IsNaN(value) ? 0f : value;
}
