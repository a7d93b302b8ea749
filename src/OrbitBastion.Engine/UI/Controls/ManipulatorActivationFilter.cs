namespace OrbitBastion.Engine.UI;

/// <summary>Which pointer button starts a click (0: the primary button and every touch).</summary>
public readonly record struct ManipulatorActivationFilter(int Button)
{
    public static ManipulatorActivationFilter Primary => new(0);
}
