using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace OrbitBastion.Desktop.Audio;

/// <summary>
/// Plays an Ogg Vorbis file through a <see cref="DynamicSoundEffectInstance"/>, decoding a tenth of a
/// second at a time when the device runs low, into buffers it reuses, looping back to the start when asked.
/// </summary>
internal sealed class VorbisStream : IDisposable
{
    // About 93 ms at 44.1 kHz per buffer. The device asks for more only between frames, so about a second
    // stays queued to ride over a slow one: the very first frames, with a scene being loaded, are the slowest.
    private const int FramesPerBuffer = 4096;
    private const int QueuedBuffers = 12;

    private readonly VorbisReader _reader;
    private readonly DynamicSoundEffectInstance _instance;
    private readonly float[] _samples;
    private readonly byte[] _pcm;
    private bool _ended;

    public VorbisStream(byte[] file, bool loop)
    {
        _reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        Loop = loop;
        _samples = new float[FramesPerBuffer * _reader.Channels];
        _pcm = new byte[_samples.Length * 2];
        _instance = new DynamicSoundEffectInstance(_reader.SampleRate, _reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        _instance.BufferNeeded += OnBufferNeeded;
    }

    public bool Loop { get; set; }

    /// <summary>True while sound is still coming: playing, and not past the end of a clip that does not loop.</summary>
    public bool IsPlaying => !_instance.IsDisposed && _instance.State == SoundState.Playing && !(_ended && _instance.PendingBufferCount == 0);

    public float Volume
    {
        get => _instance.Volume;
        set => _instance.Volume = value;
    }

    public void Play()
    {
        for (int i = 0; i < QueuedBuffers; i++)
        {
            SubmitNext();
        }

        _instance.Play();
    }

    public void Stop() => _instance.Stop();

    public void Dispose()
    {
        _instance.BufferNeeded -= OnBufferNeeded;
        if (!_instance.IsDisposed)
        {
            _instance.Stop();
            _instance.Dispose();
        }

        _reader.Dispose();
    }

    private void OnBufferNeeded(object? sender, EventArgs e)
    {
        while (!_ended && _instance.PendingBufferCount < QueuedBuffers)
        {
            SubmitNext();
        }
    }

    private void SubmitNext()
    {
        int read = _reader.ReadSamples(_samples, 0, _samples.Length);
        if (read == 0 && Loop)
        {
            _reader.SamplePosition = 0;
            read = _reader.ReadSamples(_samples, 0, _samples.Length);
        }

        if (read == 0)
        {
            _ended = true;
            return;
        }

        for (int i = 0; i < read; i++)
        {
            short sample = (short)Math.Round(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
            _pcm[i * 2] = (byte)sample;
            _pcm[i * 2 + 1] = (byte)(sample >> 8);
        }

        // A buffer holds whole frames; the last one of a clip may be short.
        int bytes = read * 2;
        _instance.SubmitBuffer(_pcm, 0, bytes - bytes % (2 * _reader.Channels));
    }
}
