/*
 * Decodes a whole Ogg Vorbis file in memory, block by block, into one PCM array with its sample
 * rate and channel count.
 */
using NVorbis;

namespace OrbitBastion.Desktop.Audio;

/// <summary>Turns an Ogg Vorbis file into 16-bit little-endian PCM, the form MonoGame's sound effects play.</summary>
internal static class VorbisDecoder
{
    public static (byte[] Pcm, int SampleRate, int Channels) Decode(byte[] file)
    {
        using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        // Two bytes per sample and channel: 44100 stereo frames reserve 176400 bytes. A size
        // beyond int throws instead of wrapping.
        var pcm = new MemoryStream(checked((int)Math.Max(0, reader.TotalSamples * channels * 2)));
        var buffer = new float[4096 * channels];
        var bytes = new byte[buffer.Length * 2];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                // Without the clamp a peak of 1.2 would become 39320 and wrap to -26216, a loud
                // click.
                short sample = (short)Math.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
                bytes[i * 2] = (byte)sample;
                bytes[i * 2 + 1] = (byte)(sample >> 8);
            }

            pcm.Write(bytes, 0, read * 2);
        }

        return (pcm.ToArray(), reader.SampleRate, channels);
    }
}
