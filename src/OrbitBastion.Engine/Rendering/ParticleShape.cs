namespace OrbitBastion.Engine.Rendering;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a circle of the given radius, flying outwards in every direction.</summary>
    Circle,

    /// <summary>From a circle of the given radius, flying along the object's up axis within a half angle.</summary>
    Cone,
}
