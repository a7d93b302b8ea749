/*
 * Reads the back buffer into memory, makes each pixel opaque, then encodes the pixels as PNG
 * through a short-lived texture of the same size.
 */
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>Writes what the back buffer holds as a PNG file.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // The back buffer may keep stray opacity; a screenshot is opaque.
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        // A bare file name resolves against the current directory, so the folder is null only when
        // the path is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        // Encoding goes to a neighbouring file first, so a failure midway leaves an earlier
        // picture at the path intact.
        string temporary = path + ".tmp";
        using (FileStream stream = File.Create(temporary))
        {
            texture.SaveAsPng(stream, width, height);
        }

        // The stream's using block has ended, so the file is complete and closed before it is
        // renamed.
        File.Move(temporary, path, overwrite: true);
    }
}
