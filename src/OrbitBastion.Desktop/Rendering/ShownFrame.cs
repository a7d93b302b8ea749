using System.Numerics;
using System.Runtime.CompilerServices;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using EngineColor = OrbitBastion.Engine.Mathematics.Color;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// What the window shows, renderer by renderer, so that a frame that would look the same need not be
/// drawn. Sprites and sky layers may drift by less than a player can see (a slowly turning ship, the sky's
/// crawl, a glow's pulse), and parts of a screen may slide by less than half a pixel, before the picture
/// counts as changed; everything else must match exactly.
/// </summary>
internal sealed class ShownFrame
{
    /// <summary>A sprite or sky layer that moved less than this, in pixels, still looks where it was.</summary>
    public const float MotionPixels = 0.5f;

    /// <summary>A colour whose channels changed less than this (about five steps of 255) still looks the same.</summary>
    public const float ColourStep = 1f / 50f;

    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly ShownInterface _interface = new();
    private Entry[] _shown = new Entry[64];
    private int _count;
    private ulong _worldHeader;
    private ulong _interfaceHeader;
    private bool _known;

    /// <summary>True when a recorded frame is on the screen to compare with.</summary>
    public bool IsKnown => _known;

    /// <summary>The screen no longer shows the recorded frame (hidden, or drawn without recording).</summary>
    public void Forget() => _known = false;

    /// <summary>
    /// Records what a frame drawn now shows. Without <paramref name="worldDrawn"/> the frame showed the
    /// world recorded last (a kept picture of it), and only the screens over it are recorded anew.
    /// </summary>
    public void Record(GameEngine engine, PlayArea area, bool worldOnly, bool worldDrawn = true)
    {
        ulong worldHeader = WorldHeader(engine, area, worldOnly, out bool worldShown);
        _interfaceHeader = InterfaceHeader(engine, worldOnly);
        if (!worldOnly)
        {
            _interface.Record(engine.UI.Documents, Math.Max(engine.UI.TopmostCoveringDocument(), 0));
        }

        if (!worldDrawn)
        {
            // A kept world shown under other screens than it was kept for is not known to be on screen.
            _known &= worldHeader == _worldHeader;
            return;
        }

        _worldHeader = worldHeader;
        _count = 0;
        if (worldShown)
        {
            Camera? camera = Camera.FindMain(engine);
            engine.Rendering.CollectInDrawOrder(_renderers);
            if (_shown.Length < _renderers.Count)
            {
                _shown = new Entry[Math.Max(_renderers.Count, _shown.Length * 2)];
            }

            foreach (Renderer renderer in _renderers)
            {
                Read(renderer, camera, area.Size, out _shown[_count++]);
            }
        }

        _known = true;
    }

    /// <summary>
    /// True when a frame drawn now would look different from the recorded one; also when there is none.
    /// Stops at the first difference.
    /// </summary>
    public bool Differs(GameEngine engine, PlayArea area, bool worldOnly) => Compare(engine, area, worldOnly) != FrameChange.None;

    /// <summary>
    /// What of a frame drawn now would look different from the recorded one: nothing, only the screens
    /// over the world, or the world (also when no frame is recorded).
    /// </summary>
    public FrameChange Compare(GameEngine engine, PlayArea area, bool worldOnly)
    {
        if (!_known || WorldHeader(engine, area, worldOnly, out bool worldShown) != _worldHeader)
        {
            return FrameChange.World;
        }

        if (worldShown && WorldDiffers(engine, area))
        {
            return FrameChange.World;
        }

        bool interfaceDiffers = InterfaceHeader(engine, worldOnly) != _interfaceHeader
            || (!worldOnly && _interface.Differs(engine.UI.Documents, Math.Max(engine.UI.TopmostCoveringDocument(), 0)));
        return interfaceDiffers ? FrameChange.Interface : FrameChange.None;
    }

    private bool WorldDiffers(GameEngine engine, PlayArea area)
    {
        // Off-screen pictures move on their own: a screen that shows one is never still.
        engine.Rendering.CollectTextureCameras(_cameras);
        if (_cameras.Count > 0)
        {
            return true;
        }

        engine.Rendering.CollectInDrawOrder(_renderers);
        if (_renderers.Count != _count)
        {
            return true;
        }

        Camera? camera = Camera.FindMain(engine);
        for (int i = 0; i < _count; i++)
        {
            Read(_renderers[i], camera, area.Size, out Entry now);
            if (Apart(in _shown[i], in now))
            {
                return true;
            }
        }

        return false;
    }

    // The area, whether a screen covers the world, and the camera: any change there changes the whole picture.
    private static ulong WorldHeader(GameEngine engine, PlayArea area, bool worldOnly, out bool worldShown)
    {
        var print = new FrameFingerprint();
        print.Add(area.X);
        print.Add(area.Y);
        print.Add(area.Width);
        print.Add(area.Height);
        worldShown = worldOnly || engine.UI.TopmostCoveringDocument() < 0;
        print.Add(worldShown);
        if (worldShown && Camera.FindMain(engine) is { } camera)
        {
            print.Add(camera.Center);
            print.Add(camera.OrthographicSize);
            print.Add(camera.BackgroundColor);
            print.Add(camera.CullingMask);
        }

        return print.Value;
    }

    // The shown documents, from the topmost one that covers the view up; what each draws is compared apart.
    private static ulong InterfaceHeader(GameEngine engine, bool worldOnly)
    {
        var print = new FrameFingerprint();
        if (worldOnly)
        {
            return print.Value;
        }

        int covering = engine.UI.TopmostCoveringDocument();
        IReadOnlyList<UIDocument> documents = engine.UI.Documents;
        print.Add(documents.Count);
        for (int i = Math.Max(covering, 0); i < documents.Count; i++)
        {
            Panel panel = documents[i].Panel;
            print.Add(RuntimeHelpers.GetHashCode(panel));
            print.Add(panel.Scale);
        }

        return print.Value;
    }

    private static bool Apart(in Entry shown, in Entry now)
    {
        if (!ReferenceEquals(shown.Renderer, now.Renderer) || shown.Print != now.Print || now.Unfollowed)
        {
            return true;
        }

        Vector4 colour = Vector4.Abs(shown.Colour - now.Colour);
        float turned = MathF.Abs(shown.Rotation - now.Rotation) % 360f;
        float arc = MathF.Min(turned, 360f - turned) * (MathF.PI / 180f) * MathF.Max(shown.Radius, now.Radius);
        Vector2 resized = Vector2.Abs(shown.Size - now.Size);
        return Vector2.Distance(shown.Position, now.Position) >= MotionPixels
            || arc >= MotionPixels
            || MathF.Max(resized.X, resized.Y) >= MotionPixels
            || MathF.Max(MathF.Max(colour.X, colour.Y), MathF.Max(colour.Z, colour.W)) >= ColourStep;
    }

    // What drawing the renderer reads: where it is on the screen, its colour, and the rest as a digest.
    private static void Read(Renderer renderer, Camera? camera, Vector2 view, out Entry entry)
    {
        entry = default;
        entry.Renderer = renderer;
        var print = new FrameFingerprint();
        print.Add(renderer.Layer);
        switch (renderer)
        {
            case SkyLayerRenderer layer:
                // The sky ignores the transform: only the scroll moves it, by tiles of its own size.
                print.Add(1);
                print.Add(layer.Version);
                print.Add(layer.TileScale);
                print.Add(layer.Repeats);
                print.Add((int)layer.Blend);
                print.Add(layer.Texture);
                entry.Position = layer.Repeats ? layer.Scroll * (layer.TileScale * view.Y) : Vector2.Zero;
                entry.Colour = Premultiplied(layer.Tint);
                break;
            case SpriteRenderer sprite when camera is not null:
                Transform transform = sprite.Transform;
                float ppu = camera.PixelsPerUnit(view);
                print.Add(2);
                print.Add(sprite.Sprite);
                print.Add((int)sprite.Blend);
                print.Add(sprite.FlipX);
                print.Add(sprite.FlipY);
                entry.Position = camera.WorldToScreen(transform.Position2D, view);
                entry.Size = sprite.Size * transform.LossyScale * ppu;
                entry.Rotation = transform.Rotation;
                entry.Radius = MathF.Max(MathF.Abs(entry.Size.X), MathF.Abs(entry.Size.Y)) * 0.5f;
                entry.Colour = Premultiplied(sprite.Color);
                break;
            default:
                entry.Unfollowed = !AddExact(ref print, renderer);
                break;
        }

        entry.Print = print.Value;
    }

    // Lines, trails, particles and texts change all at once when they change at all: they must match exactly.
    // False for a kind of renderer the digest does not know.
    private static bool AddExact(ref FrameFingerprint print, Renderer renderer)
    {
        Transform transform = renderer.Transform;
        print.Add(transform.Position2D);
        print.Add(transform.Rotation);
        print.Add(transform.LossyScale);
        switch (renderer)
        {
            case SpriteRenderer sprite:
                // Drawn by no camera: only what it is matters.
                print.Add(2);
                print.Add(sprite.Sprite);
                print.Add(sprite.Color);
                print.Add(sprite.Size);
                break;
            case LineRenderer line:
                print.Add(3);
                print.Add(line.Points.Count);
                for (int i = 0; i < line.Points.Count; i++)
                {
                    print.Add(line.GetWorldPoint(i));
                }

                print.Add(line.Loop);
                print.Add(line.StartWidth);
                print.Add(line.EndWidth);
                print.Add(line.StartColor);
                print.Add(line.EndColor);
                print.Add((int)line.Blend);
                break;
            case TrailRenderer trail:
                print.Add(4);
                print.Add(trail.PointCount);
                for (int i = 0; i < trail.PointCount; i++)
                {
                    print.Add(trail.GetPoint(i, out float age));
                    print.Add(age);
                }

                print.Add(trail.StartWidth);
                print.Add(trail.EndWidth);
                print.Add(trail.StartColor);
                print.Add(trail.EndColor);
                print.Add((int)trail.Blend);
                break;
            case ParticleSystem particles:
                print.Add(5);
                print.Add(particles.ParticleCount);
                print.Add(particles.Texture);
                print.Add((int)particles.Blend);
                foreach (Particle particle in particles.Particles)
                {
                    print.Add(particles.WorldPosition(particle));
                    print.Add(particles.CurrentSize(particle));
                    print.Add(particles.CurrentColor(particle));
                }

                break;
            case WorldText text:
                print.Add(6);
                print.Add(text.Text);
                print.Add(text.FontSize);
                print.Add(text.Color);
                print.Add((int)text.Alignment);
                print.Add(text.Bold);
                break;
            default:
                return false;
        }

        return true;
    }

    private static Vector4 Premultiplied(EngineColor color) => new(color.R * color.A, color.G * color.A, color.B * color.A, color.A);

    private struct Entry
    {
        public Renderer Renderer;
        public Vector2 Position;
        public Vector2 Size;
        public float Rotation;
        public float Radius;
        public Vector4 Colour;
        public ulong Print;
        public bool Unfollowed;
    }
}

/// <summary>What of the picture a frame drawn now would change.</summary>
internal enum FrameChange
{
    None,

    /// <summary>Only the screens over the world; the world looks as it did.</summary>
    Interface,

    /// <summary>The world, and perhaps the screens with it.</summary>
    World,
}
