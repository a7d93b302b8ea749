using System.Buffers.Binary;

namespace OrbitBastion.Engine.Audio;

/// <summary>
/// What a sound file holds, read from its headers without decoding it: the format, channels, sample rate
/// and length. Every backend needs the length to know when a clip ends, so it is read here once.
/// </summary>
public sealed record AudioFileInfo(AudioFileFormat Format, int Channels, int SampleRate, long SampleFrames)
{
    /// <summary>For a WAVE file: where the samples start in the file.</summary>
    public int DataOffset { get; init; }

    /// <summary>For a WAVE file: the bytes of samples.</summary>
    public int DataLength { get; init; }

    /// <summary>The clip's length in seconds.</summary>
    public float LengthSeconds => SampleRate > 0 ? (float)((double)SampleFrames / SampleRate) : 0f;

    /// <summary>Reads the headers of a WAVE or Ogg Vorbis file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioFileInfo Read(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ReadWave(file);
        }

        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8))
        {
            return ReadOggVorbis(file);
        }

        throw new InvalidDataException("Not a WAVE or Ogg Vorbis file.");
    }

    private static AudioFileInfo ReadWave(ReadOnlySpan<byte> file)
    {
        int channels = 0, sampleRate = 0, bits = 0;
        int position = 12;
        while (position + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(position, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(position + 4, 4));
            int body = position + 8;
            if (size < 0 || body + size > file.Length)
            {
                // A writer that streams leaves the data size unknown; take the rest of the file.
                size = file.Length - body;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                short formatTag = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 14, 2));
                if (formatTag != 1 || bits != 16)
                {
                    throw new InvalidDataException($"Only 16-bit PCM WAVE files are played (format {formatTag}, {bits} bits).");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || sampleRate <= 0)
                {
                    throw new InvalidDataException("The WAVE file has its samples before its format.");
                }

                return new AudioFileInfo(AudioFileFormat.Wave, channels, sampleRate, size / (channels * 2))
                {
                    DataOffset = body,
                    DataLength = size - (size % (channels * 2)),
                };
            }

            position = body + size + (size & 1);
        }

        throw new InvalidDataException("The WAVE file has no samples.");
    }

    private static AudioFileInfo ReadOggVorbis(ReadOnlySpan<byte> file)
    {
        // The first page carries the identification header: 0x01 "vorbis", version, channels, rate.
        if (file.Length < 28)
        {
            throw new InvalidDataException("The Ogg file is cut short.");
        }

        int segments = file[26];
        int packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("The Ogg file does not hold Vorbis sound.");
        }

        int channels = file[packet + 11];
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(packet + 12, 4));

        // The granule position of the last page is the number of sample frames of the whole stream.
        int last = file.LastIndexOf("OggS"u8);
        long frames = 0;
        while (last >= 0)
        {
            if (last + 14 <= file.Length)
            {
                frames = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(last + 6, 8));
                if (frames >= 0)
                {
                    break;
                }
            }

            last = file[..last].LastIndexOf("OggS"u8);
        }

        if (channels <= 0 || sampleRate <= 0)
        {
            throw new InvalidDataException("The Vorbis header names no channels or rate.");
        }

        return new AudioFileInfo(AudioFileFormat.OggVorbis, channels, sampleRate, Math.Max(0, frames));
    }
}
