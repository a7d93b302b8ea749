using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>Turns the menu Defender slowly about the view axis.</summary>
public sealed class ShipRotator : Component
{
    public const float RotationSpeed = -5f;

    /// <summary>The turning image; this object's transform when not set.</summary>
    public Transform? ShipImage { get; set; }

    protected override void Update()
    {
        Transform target = ShipImage ?? Transform;
        target.Rotation += RotationSpeed * Engine.Time.DeltaTime;
    }
}
