namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into every frame. UI shows it like any image, by its
/// <see cref="Path"/> (for example as a style's background image), so screens never touch the camera.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(string path, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path images and styles name it by.</summary>
    public string Path { get; }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }

    public int Height { get; }
}
