using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// Turns a sky layer at a constant speed. The sky surrounds the viewer, so turning it about an axis in
/// the screen's plane slides it across the screen, at right angles to the axis; a turn about z spins it.
/// </summary>
public sealed class ConstantRotation : Component
{
    /// <summary>How many degrees of turn slide a sky layer by one tile.</summary>
    public const float DegreesPerTile = 60f;

    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 RotationSpeed { get; set; }

    /// <summary>How far the layer has turned so far, degrees about each axis.</summary>
    public Vector3 Angles { get; private set; }

    private SkyLayerRenderer? _layer;

    protected override void Awake() => _layer = SceneObject.GetComponent<SkyLayerRenderer>();

    protected override void Update()
    {
        Vector3 step = RotationSpeed * Engine.Time.DeltaTime;
        // Kept within one turn (a whole number of tiles) so that precision never drifts over a long session.
        Angles = new Vector3(Wrap(Angles.X + step.X), Wrap(Angles.Y + step.Y), Wrap(Angles.Z + step.Z));
        if (step.Z != 0f)
        {
            Transform.Rotate(step.Z);
        }

        if (_layer is not null)
        {
            _layer.Scroll = new Vector2(Angles.Y, -Angles.X) / DegreesPerTile;
        }
    }

    private static float Wrap(float degrees) => degrees % 360f;
}
