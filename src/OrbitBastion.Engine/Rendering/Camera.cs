using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// An orthographic view of the play plane, centred on its object's position. Screen pixels have their
/// origin at the top left of the viewport and grow downwards; world y grows upwards.
/// </summary>
public sealed class Camera : Component, IActiveSetMember
{
    /// <summary>A culling mask that sees every layer.</summary>
    public const int Everything = -1;

    /// <summary>The name of the camera the game draws through.</summary>
    public const string MainCameraName = "Main Camera";

    private float _orthographicSize = 5f;

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A camera must see a positive height.");
            }

            _orthographicSize = value;
        }
    }

    /// <summary>The colour the view is cleared to before anything is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>
    /// The off-screen picture this camera draws into; null draws to the screen. Such a camera sees only
    /// renderers on its <see cref="CullingMask"/>, and never the sky, which belongs to the screen.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The renderer layers this camera draws, one bit per <see cref="Renderer.Layer"/>.</summary>
    public int CullingMask { get; set; } = Everything;

    int IActiveSetMember.SetIndex { get; set; } = -1;

    /// <summary>True when this camera draws renderers of <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The centre of the view in the world.</summary>
    public Vector2 Center => Transform.Position2D;

    /// <summary>The camera on the object named "Main Camera", or null.</summary>
    public static Camera? FindMain(GameEngine engine) => engine.Find(MainCameraName)?.GetComponent<Camera>();

    /// <summary>Screen pixels per world unit for a viewport of <paramref name="viewportSize"/> pixels.</summary>
    public float PixelsPerUnit(Vector2 viewportSize) => viewportSize.Y / (2f * _orthographicSize);

    /// <summary>The width and height of the view in world units.</summary>
    public Vector2 ViewSize(Vector2 viewportSize) =>
        new(2f * _orthographicSize * viewportSize.X / viewportSize.Y, 2f * _orthographicSize);

    protected override void OnEnable()
    {
        Engine.Rendering.Add(this);
        if (TargetTexture is { } texture)
        {
            // Screens crop and fit the picture by its size, like a picture from a file.
            Engine.UI.Assets.SetImageSize(texture.Path, new Vector2(texture.Width, texture.Height));
        }
    }

    protected override void OnDisable() => Engine.Rendering.Remove(this);

    /// <summary>The world point under screen pixel <paramref name="screen"/>.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, Vector2 viewportSize)
    {
        float unitsPerPixel = 1f / PixelsPerUnit(viewportSize);
        var fromCentre = new Vector2(screen.X - viewportSize.X * 0.5f, viewportSize.Y * 0.5f - screen.Y);
        return Center + fromCentre * unitsPerPixel;
    }

    /// <summary>The screen pixel that shows world point <paramref name="world"/>.</summary>
    public Vector2 WorldToScreen(Vector2 world, Vector2 viewportSize)
    {
        Vector2 offset = (world - Center) * PixelsPerUnit(viewportSize);
        return new Vector2(viewportSize.X * 0.5f + offset.X, viewportSize.Y * 0.5f - offset.Y);
    }
}
