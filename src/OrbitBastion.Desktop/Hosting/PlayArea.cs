using System.Numerics;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The phone-shaped part of the window the game is drawn in: the largest 9:16 rectangle that fits,
/// centred, with bars on the two free sides.
/// </summary>
internal readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public Vector2 Size => new(Width, Height);

    /// <summary>The play area of a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new PlayArea(0, 0, 0, 0);
        }

        // Whole pixels, never wider or taller than the window.
        int width = windowWidth;
        int height = (int)((long)width * AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)((long)height * AspectWidth / AspectHeight);
        }

        return new PlayArea((windowWidth - width) / 2, (windowHeight - height) / 2, Math.Max(width, 1), Math.Max(height, 1));
    }

    /// <summary>
    /// The starting window size: <paramref name="preferredWidth"/> by <paramref name="preferredHeight"/>,
    /// shrunk in the same proportion when the display is smaller, so that the whole window is on screen.
    /// </summary>
    public static (int Width, int Height) FitWindow(int preferredWidth, int preferredHeight, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0)
        {
            return (preferredWidth, preferredHeight);
        }

        float shrink = MathF.Min(1f, MathF.Min(displayWidth / (float)preferredWidth, displayHeight / (float)preferredHeight));
        return ((int)(preferredWidth * shrink), (int)(preferredHeight * shrink));
    }

    /// <summary>A window pixel as a pixel of the play area (outside points fall outside 0..size).</summary>
    public Vector2 FromWindow(Vector2 windowPixel) => windowPixel - new Vector2(X, Y);

    public bool Contains(Vector2 playAreaPixel) =>
        playAreaPixel.X >= 0f && playAreaPixel.Y >= 0f && playAreaPixel.X < Width && playAreaPixel.Y < Height;
}
