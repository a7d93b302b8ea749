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

    public IAudioVoice CreateVoice() => new MonoGameVoice();

    public void Dispose()
    {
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
