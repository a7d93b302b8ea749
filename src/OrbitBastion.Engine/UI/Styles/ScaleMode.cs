namespace OrbitBastion.Engine.UI;

/// <summary>How an image fills its box.</summary>
public enum ScaleMode
{
    StretchToFill,
    ScaleAndCrop,
    ScaleToFit,
}
