/*
 * Stores a Track as a 44-byte header followed by its samples, using BinaryWriter's little-endian
 * numbers.
 */
using System.Text;

namespace OrbitBastion.Tools.AudioSynth;

/// <summary>Writes a mono 16-bit PCM WAVE file.</summary>
public static class WaveFile
{
    public static void Write(string path, Track track)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = track.Samples.Length * 2;
        writer.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes, hence 36 rather than 44: 1985 samples give
        // 3970 data bytes and 4006 here.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(Track.SampleRate);
        writer.Write(Track.SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in track.Samples)
        {
            // Clamping first keeps an overshoot from wrapping round in the cast.
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
    }
}
