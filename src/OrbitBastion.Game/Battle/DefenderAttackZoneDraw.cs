/*
 * Turns a radius into a ring of border points and a scaled gradient child. Awake finds or creates
 * that child and caches its line renderer and the inverse of the owner's scale; SetRadius then
 * rewrites both from those fields. A call before Awake only stores the radius and points, since
 * nothing redraws them later.
 */
using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>The circle and soft disc that show how far the Defender's guns reach.</summary>
public sealed class DefenderAttackZoneDraw : Component
{
    public const float BorderLineZOffset = 0.05f;
    public const float LineWidth = 0.025f;
    public const float FullCircleAngle = 360f;
    public const int Segments = 50;
    public const string LineMaterialPath = "GameScene/Materials/DefenderAttackZoneLineMaterial";
    public const string GradientTemplatePath = "GameScene/Prefabs/DefenderAttackZoneGradient";
    public const string GradientName = "DefenderAttackZoneGradient";

    /// <summary>
    /// One extra slot repeats the first point at 360 degrees, which closes the ring.
    /// </summary>
    private readonly Vector3[] _linePoints = new Vector3[Segments + 1];
    private SceneObject? _gradient;
    private LineRenderer? _line;
    private float _scaleRatio = 1f;

    /// <summary>The closed border line, starting at the top and running clockwise.</summary>
    public ReadOnlySpan<Vector3> LinePoints => _linePoints;

    public float Radius { get; private set; }

    protected override void Awake()
    {
        float scaleX = Transform.LossyScale.X;
        // A zero scale falls back to 1 to avoid dividing by zero.
        _scaleRatio = scaleX == 0f ? 1f : 1f / scaleX;
        _gradient = SceneObject.FindChild(GradientName);
        if (_gradient is null && Engine.Prefabs.Contains(GradientTemplatePath))
        {
            _gradient = Engine.Instantiate(GradientTemplatePath, Transform.Position, 0f, SceneObject);
            _gradient.Name = GradientName;
        }

        _line = _gradient?.GetComponent<LineRenderer>();
    }

    /// <summary>Draws the zone for <paramref name="radius"/>.</summary>
    public void SetRadius(float radius)
    {
        Radius = radius;
        for (int i = 0; i <= Segments; i++)
        {
            // Each step is 7.2 degrees; sine on X and cosine on Y put index 0 at (0, radius).
            float a = i * (FullCircleAngle / Segments) * MathF.PI / 180f;
            _linePoints[i] = new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, BorderLineZOffset);
        }

        if (_line is not null)
        {
            // Points are world positions around the centre read now, so moving the owner needs
            // another SetRadius call.
            _line.UseWorldSpace = true;
            _line.Points.Clear();
            Vector2 centre = Transform.Position2D;
            foreach (Vector3 point in _linePoints)
            {
                _line.Points.Add(centre + new Vector2(point.X, point.Y));
            }
        }

        if (_gradient is not null)
        {
            // Cancels the inherited scale: with owner scale 2 and radius 3, the local size is 3,
            // giving 6 in the world.
            float size = 2f * radius * _scaleRatio;
            _gradient.Transform.LocalScale = new Vector2(size, size);
        }
    }
}
