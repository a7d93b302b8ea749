using System.Text;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.Testing;

/// <summary>
/// An assets folder of its own with short silent sounds, for tests that need tracks of known length, plus
/// the game's translations so the game still starts on it. Deleted afterwards.
/// </summary>
public sealed class SoundFixture : IDisposable
{
    public const int SampleRate = 8000;

    public SoundFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        string locales = Path.Combine(ResourceStore.FindDefaultRoot(), "Locales");
        if (Directory.Exists(locales))
        {
            Directory.CreateDirectory(Path.Combine(Root, "Locales"));
            foreach (string file in Directory.EnumerateFiles(locales))
            {
                File.Copy(file, Path.Combine(Root, "Locales", Path.GetFileName(file)));
            }
        }
    }

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>Writes a silent mono 16-bit WAVE of <paramref name="seconds"/> as resource <paramref name="path"/> (no ending).</summary>
    public SoundFixture Wave(string path, float seconds)
    {
        string file = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, WaveBytes(seconds));
        return this;
    }

    /// <summary>The bytes of a silent mono 16-bit WAVE lasting <paramref name="seconds"/>.</summary>
    public static byte[] WaveBytes(float seconds, int sampleRate = SampleRate, short bitsPerSample = 16)
    {
        int frames = (int)Math.Round(seconds * sampleRate);
        int blockAlign = bitsPerSample / 8;
        int dataBytes = frames * blockAlign;
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + dataBytes);
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(sampleRate);
            writer.Write(sampleRate * blockAlign);
            writer.Write((short)blockAlign);
            writer.Write(bitsPerSample);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            writer.Write(new byte[dataBytes]);
        }

        return stream.ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
