/*
 * Plays one clip at a time for the engine, through either a SoundEffectInstance made from a
 * decoded effect or a VorbisStream for long music. Play releases the former sound and fills one of
 * the two fields, so at most one is set, and the other members act on whichever is there.
 * One-shots bypass both fields, so Stop, SetVolume and Dispose do not reach them. The voice owns
 * its instance or stream, while the prepared effects belong to the backend.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using OrbitBastion.Engine.Audio;

namespace OrbitBastion.Desktop.Audio;

/// <summary>One OpenAL source playing a clip (from memory or streamed), plus fire-and-forget one-shots of the effects' own pool.</summary>
internal sealed class MonoGameVoice(MonoGameAudioBackend backend) : IAudioVoice
{
    private SoundEffectInstance? _instance;
    private VorbisStream? _stream;
    private AudioClip? _clip;
    private long _startedAt;
    private float _volume = 1f;
    private bool _loop;

    /// <summary>
    /// A stream, when there is one, gives the whole answer; the instance is asked only without one,
    /// and with neither the result is false.
    /// </summary>
    public bool IsPlaying => _stream?.IsPlaying ?? _instance is { IsDisposed: false, State: SoundState.Playing };

    public float Time
    {
        get
        {
            if (!IsPlaying || _clip is null)
            {
                return 0f;
            }

            // OpenAL gives no play position through MonoGame; the wall clock since the start stands in.
            float elapsed = (float)Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
            // Ten seconds into a 4 s clip this gives 2 when looping and 4 when not. The length
            // check keeps the remainder from being NaN for an empty clip.
            return _loop && _clip.Length > 0f ? elapsed % _clip.Length : Math.Min(elapsed, _clip.Length);
        }
    }

    public void Play(AudioClip clip, object prepared, float volume, bool loop)
    {
        // Released first, so if starting the new sound throws, the old one is gone and the voice
        // reports that it is not playing.
        ReleaseInstance();
        if (prepared is StreamedMusic music)
        {
            _stream = MonoGameAudioBackend.Guard(() =>
            {
                // Preparing streamed music does not wait for the device, so the wait is here,
                // inside Guard, where a missing device becomes the engine's own exception.
                backend.WaitForDevice();
                var stream = new VorbisStream(music.Clip.File, loop) { Volume = volume };
                stream.Play();
                return stream;
            });
        }
        else
        {
            var effect = (SoundEffect)prepared;
            _instance = MonoGameAudioBackend.Guard(() =>
            {
                SoundEffectInstance instance = effect.CreateInstance();
                instance.IsLooped = loop;
                instance.Volume = volume;
                instance.Play();
                return instance;
            });
        }

        _clip = clip;
        _volume = volume;
        _loop = loop;
        // Taken after the sound has started, so waiting for the device does not count as play
        // time.
        _startedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Halts the sound but keeps it; its resources are freed by the next Play or by Dispose.
    /// </summary>
    public void Stop()
    {
        _instance?.Stop();
        _stream?.Stop();
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_instance is { IsDisposed: false } instance)
        {
            instance.Volume = volume;
        }

        if (_stream is { } stream)
        {
            stream.Volume = volume;
        }
    }

    public void SetLoop(bool loop)
    {
        // Time reads this flag, so a change during play also changes whether the position wraps or
        // stops at the clip's end.
        _loop = loop;
        if (_instance is { IsDisposed: false } instance)
        {
            instance.IsLooped = loop;
        }

        if (_stream is { } stream)
        {
            stream.Loop = loop;
        }
    }

    public void PlayOneShot(AudioClip clip, object prepared, float volume)
    {
        // A one-shot needs a whole effect in memory, so streamed music is decoded in full on its
        // first use here; that can be slow for a long track.
        SoundEffect effect = prepared is StreamedMusic music
            ? MonoGameAudioBackend.Guard(() =>
            {
                backend.WaitForDevice();
                return music.Whole;
            })
            : (SoundEffect)prepared;
        MonoGameAudioBackend.Guard(() => effect.Play(volume, 0f, 0f));
    }

    public void Dispose() => ReleaseInstance();

    /// <summary>
    /// Clears both fields, so calling it again, or before anything has played, does nothing.
    /// </summary>
    private void ReleaseInstance()
    {
        if (_instance is { IsDisposed: false } instance)
        {
            instance.Stop();
            instance.Dispose();
        }

        _instance = null;
        _stream?.Dispose();
        _stream = null;
    }
}
