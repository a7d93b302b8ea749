using Microsoft.Xna.Framework;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>Where the window was and how it took the screen: its windowed bounds (client area, desktop pixels) and its mode.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, WindowMode Mode)
{
    public Rectangle Bounds => new(X, Y, Width, Height);

    /// <summary>
    /// This placement brought back on screen: a window wholly on one of <paramref name="displays"/> stays
    /// where it is; any other moves onto the display it overlaps most, or the nearest when it is on none,
    /// shrunk in proportion when larger than that display. With no display known it stays as it is.
    /// A moved window keeps <paramref name="titleBar"/> pixels free above it, so its frame can still be grabbed.
    /// </summary>
    public WindowPlacement ClampOnto(IReadOnlyList<Rectangle> displays, int titleBar = 0)
    {
        if (displays.Count == 0)
        {
            return this;
        }

        foreach (Rectangle display in displays)
        {
            if (display.Contains(Bounds))
            {
                return this;
            }
        }

        Rectangle target = DisplayOf(Bounds, displays);
        int top = target.Top + Math.Min(titleBar, target.Height / 2);
        (int width, int height) = PlayArea.FitWindow(Width, Height, target.Width, target.Bottom - top);
        int x = Math.Clamp(X, target.Left, target.Right - width);
        int y = Math.Clamp(Y, top, target.Bottom - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }

    /// <summary>The display <paramref name="window"/> overlaps most, or the nearest to its centre when it overlaps none.</summary>
    public static Rectangle DisplayOf(Rectangle window, IReadOnlyList<Rectangle> displays)
    {
        Rectangle target = displays[0];
        long bestOverlap = -1;
        long bestDistance = long.MaxValue;
        foreach (Rectangle display in displays)
        {
            Rectangle overlap = Rectangle.Intersect(display, window);
            long area = (long)overlap.Width * overlap.Height;
            long distance = DistanceSquared(display, window.Center);
            if (area > bestOverlap || (area == 0 && bestOverlap == 0 && distance < bestDistance))
            {
                (target, bestOverlap, bestDistance) = (display, area, distance);
            }
        }

        return target;
    }

    private static long DistanceSquared(Rectangle display, Point point)
    {
        long dx = point.X < display.Left ? display.Left - point.X : point.X >= display.Right ? point.X - display.Right + 1 : 0;
        long dy = point.Y < display.Top ? display.Top - point.Y : point.Y >= display.Bottom ? point.Y - display.Bottom + 1 : 0;
        return (dx * dx) + (dy * dy);
    }
}
