/*
 * Walks a renderer list in order and passes each visible entry, by its type, to a helper that
 * converts world units to view pixels and hands the result to the sink. Lines and trails are cut
 * into straight pieces that all go through Segment, while sprites, particles and texts each go to
 * the sink directly. Nothing is kept between calls, so the list's order alone decides the order in
 * which the sink receives its draws. Colours are premultiplied before they reach the sink.
 */
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using EngineColor = OrbitBastion.Engine.Mathematics.Color;
using Microsoft.Xna.Framework.Graphics;
using NumVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Turns the world's renderers (sprites, lines, trails, particles, texts; not the sky) into view-pixel
/// sprites for a camera. Needs no graphics device, so what a frame submits can be measured on its own.
/// </summary>
public static class WorldSubmitter
{
    /// <summary>
    /// Submits every renderer of <paramref name="renderers"/> from <paramref name="first"/> on that
    /// <paramref name="camera"/> sees, in order, for a view of <paramref name="view"/> pixels.
    /// <paramref name="sky"/> draws the sky layers among them; without it they are left out.
    /// </summary>
    public static void Submit(IReadOnlyList<Renderer> renderers, int first, Camera? camera, NumVector2 view, IWorldSink sink, Action<SkyLayerRenderer>? sky = null)
    {
        // Without a camera the 1 is only a filler: each case that uses the scale also requires a
        // camera.
        float ppu = camera?.PixelsPerUnit(view) ?? 1f;
        for (int i = first; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            // The layer test covers sky layers too. With no camera nothing is filtered here, but
            // the guards below then let only sky layers through.
            if (camera is not null && !camera.Sees(renderer.Layer))
            {
                continue;
            }

            switch (renderer)
            {
                case SkyLayerRenderer layer:
                    sky?.Invoke(layer);
                    break;
                case SpriteRenderer sprite when camera is not null:
                    Sprite(sink, camera, view, ppu, sprite);
                    break;
                case LineRenderer line when camera is not null:
                    Line(sink, camera, view, ppu, line);
                    break;
                case TrailRenderer trail when camera is not null:
                    Trail(sink, camera, view, ppu, trail);
                    break;
                case ParticleSystem particles when camera is not null:
                    Particles(sink, camera, view, ppu, particles);
                    break;
                case WorldText text when camera is not null:
                    Text(sink, camera, view, ppu, text);
                    break;
            }
        }
    }

    private static void Sprite(IWorldSink sink, Camera camera, NumVector2 view, float ppu, SpriteRenderer sprite)
    {
        Transform transform = sprite.Transform;
        // World size times scale times pixels per unit: a sprite 2 units wide at scale 1.5 and 40
        // pixels per unit becomes 120 pixels wide.
        NumVector2 size = sprite.Size * transform.LossyScale * ppu;
        SpriteEffects effects = (sprite.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (sprite.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        sink.Draw(new WorldSprite(sprite.Sprite, WorldSpriteShape.Quad, sprite.Blend, ToScreen(camera, view, transform.Position2D), new XnaVector2(size.X, size.Y), ScreenRotation(transform.Rotation), RenderColors.Premultiplied(sprite.Color), effects));
    }

    private static void Line(IWorldSink sink, Camera camera, NumVector2 view, float ppu, LineRenderer line)
    {
        int count = line.Points.Count;
        if (count < 2)
        {
            return;
        }

        // A loop has one more piece, joining the last point to the first: 4 points give 4 pieces
        // looped and 3 open.
        int segments = line.Loop ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            // Each piece has a single width and colour, so t steps from 0 on the first to 1 on the
            // last: 0, 0.5, 1 for three pieces. A lone piece takes the midpoint, which also avoids
            // dividing zero by zero.
            float t = segments == 1 ? 0.5f : i / (float)(segments - 1);
            NumVector2 from = line.GetWorldPoint(i);
            // The remainder matters only for a loop's closing piece, where i + 1 equals count and
            // wraps to point 0.
            NumVector2 to = line.GetWorldPoint((i + 1) % count);
            float width = (line.StartWidth + (line.EndWidth - line.StartWidth) * t) * ppu;
            Segment(sink, camera, view, line.Blend, from, to, width, EngineColor.Lerp(line.StartColor, line.EndColor, t));
        }
    }

    private static void Trail(IWorldSink sink, Camera camera, NumVector2 view, float ppu, TrailRenderer trail)
    {
        int count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        NumVector2 newer = trail.GetPoint(0, out float newerAge);
        for (int i = 1; i < count; i++)
        {
            NumVector2 older = trail.GetPoint(i, out float olderAge);
            // The mean age of the two ends is the blend factor: ages 0.2 and 0.4 give 0.3, so a
            // width going from 1 to 0 is 0.7 units here.
            float age = (newerAge + olderAge) * 0.5f;
            float width = (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age) * ppu;
            Segment(sink, camera, view, trail.Blend, newer, older, width, EngineColor.Lerp(trail.StartColor, trail.EndColor, age));
            // Carrying the older end over makes the next piece start exactly where this one
            // stopped.
            newer = older;
            newerAge = olderAge;
        }
    }

    private static void Particles(IWorldSink sink, Camera camera, NumVector2 view, float ppu, ParticleSystem system)
    {
        // Only locally simulated particles grow with their object, by the size of its vertical
        // scale; a negative scale does not make them negative.
        float scaleFactor = system.SimulationSpace == SimulationSpace.Local ? MathF.Abs(system.Transform.LossyScale.Y) : 1f;
        foreach (Particle particle in system.Particles)
        {
            float pixels = system.CurrentSize(particle) * scaleFactor * ppu;
            sink.Draw(new WorldSprite(system.Texture, WorldSpriteShape.Dot, system.Blend, ToScreen(camera, view, system.WorldPosition(particle)), new XnaVector2(pixels), 0f, RenderColors.Premultiplied(system.CurrentColor(particle))));
        }
    }

    private static void Text(IWorldSink sink, Camera camera, NumVector2 view, float ppu, WorldText text)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        sink.DrawText(text, ToScreen(camera, view, text.Transform.Position2D), text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu, RenderColors.Premultiplied(text.Color), ScreenRotation(text.Transform.Rotation));
    }

    private static void Segment(IWorldSink sink, Camera camera, NumVector2 view, BlendMode blend, NumVector2 fromWorld, NumVector2 toWorld, float widthPixels, EngineColor color)
    {
        XnaVector2 from = ToScreen(camera, view, fromWorld);
        XnaVector2 to = ToScreen(camera, view, toWorld);
        XnaVector2 along = to - from;
        float length = along.Length();
        // Measured in pixels after projection, so coinciding points, which give no direction to
        // turn the band to, are dropped.
        if (length < 1e-3f)
        {
            return;
        }

        // Width is held to at least one pixel, so a thin or tapered line still shows when zoomed
        // out. The angle comes from screen points, already y down, and so must not pass through
        // ScreenRotation.
        sink.Draw(new WorldSprite(null, WorldSpriteShape.Segment, blend, from, new XnaVector2(length, MathF.Max(widthPixels, 1f)), MathF.Atan2(along.Y, along.X), RenderColors.Premultiplied(color)));
    }

    private static XnaVector2 ToScreen(Camera camera, NumVector2 view, NumVector2 world)
    {
        NumVector2 screen = camera.WorldToScreen(world, view);
        return new XnaVector2(screen.X, screen.Y);
    }

    // The world turns counter-clockwise with y up; the screen's y points down.
    private static float ScreenRotation(float degrees) => -degrees * MathF.PI / 180f;
}
