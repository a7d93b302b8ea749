using Microsoft.Xna.Framework.Audio;
using OrbitBastion.Engine.Audio;

namespace OrbitBastion.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL: a short clip becomes a <see cref="SoundEffect"/>, a long Ogg Vorbis
/// clip (the music) stays compressed and streams (<see cref="StreamedMusic"/>); each voice plays one instance. Without a sound device MonoGame throws <see cref="NoAudioHardwareException"/>
/// on every call; that is passed on as <see cref="AudioDeviceUnavailableException"/> so the engine goes silent.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly List<IDisposable> _prepared = [];

    // Opening the sound device takes tens of milliseconds (more through a sound server) that the start
    // of the game need not wait for: it opens on a worker from the moment the backend exists, and the
    // first sound made waits for it there.
    private readonly Task _device = Task.Run(SoundEffect.Initialize);

    public object Prepare(AudioClip clip)
    {
        if (clip.Info.Format == AudioFileFormat.OggVorbis && clip.Length > StreamedMusic.StreamAboveSeconds)
        {
            var music = new StreamedMusic(clip);
            _prepared.Add(music);
            return music;
        }

        SoundEffect effect = Guard(() =>
        {
            WaitForDevice();
            if (clip.Info.Format == AudioFileFormat.OggVorbis)
            {
                (byte[] pcm, int rate, int channels) = VorbisDecoder.Decode(clip.File);
                return new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            }

            using var stream = new MemoryStream(clip.File, writable: false);
            return SoundEffect.FromStream(stream);
        });
        effect.Name = clip.Path;
        _prepared.Add(effect);
        return effect;
    }

    public IAudioVoice CreateVoice() => new MonoGameVoice(this);

    /// <summary>Returns once the sound device is open; a device that could not open throws MonoGame's own exception.</summary>
    internal void WaitForDevice() => _device.GetAwaiter().GetResult();

    public void Dispose()
    {
        // A device that failed to open was reported by the first sound that waited for it; a run
        // that made no sound had no use for it.
        _ = _device.Exception;
        foreach (IDisposable prepared in _prepared)
        {
            prepared.Dispose();
        }

        _prepared.Clear();
    }

    internal static T Guard<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (NoAudioHardwareException exception)
        {
            throw new AudioDeviceUnavailableException(exception.Message, exception);
        }
    }
}
