using Microsoft.Xna.Framework.Audio;
using OrbitBastion.Engine.Audio;

namespace OrbitBastion.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL: each clip becomes a <see cref="SoundEffect"/>, each voice plays one
/// <see cref="SoundEffectInstance"/>. Without a sound device MonoGame throws <see cref="NoAudioHardwareException"/>
/// on every call; that is passed on as <see cref="AudioDeviceUnavailableException"/> so the engine goes silent.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly List<SoundEffect> _effects = [];

    public object Prepare(AudioClip clip)
    {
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
        _effects.Add(effect);
        return effect;
    }

    public IAudioVoice CreateVoice() => new MonoGameVoice();

    public void Dispose()
    {
        foreach (SoundEffect effect in _effects)
        {
            effect.Dispose();
        }

        _effects.Clear();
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
