namespace OrbitBastion.Engine.Rendering;

/// <summary>Whether particles move with their emitter or stay where they were born.</summary>
public enum SimulationSpace
{
    /// <summary>Particles follow the emitter's position and rotation.</summary>
    Local,

    /// <summary>Particles are left behind in the world as the emitter moves.</summary>
    World,
}
