using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Audio;

/// <summary>
/// A sound player on a scene object: one clip at a time with its volume, loop and mute, plus one-shots that
/// overlap it. Muting keeps the clip running, only unheard.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private IAudioBackend? _voiceBackend;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The player's volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(HeardVolume);
        }
    }

    /// <summary>Whether the clip starts again when it ends; changing it while playing takes effect at the clip's end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>Silences the player without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _voice?.SetVolume(HeardVolume);
        }
    }

    /// <summary>True while the clip is running, heard or muted.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true } && _voiceBackend == Engine.Audio.Backend;

    /// <summary>Seconds into the clip.</summary>
    public float Time => IsPlaying ? _voice!.Time : 0f;

    private float HeardVolume => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="Clip"/> from its beginning; nothing when there is no clip.</summary>
    public void Play()
    {
        if (Clip is not { } clip)
        {
            return;
        }

        try
        {
            Voice().Play(clip, Engine.Audio.Prepare(clip), HeardVolume, _loop);
        }
        catch (AudioDeviceUnavailableException exception)
        {
            Engine.Audio.GoSilent(exception);
            Voice().Play(clip, Engine.Audio.Prepare(clip), HeardVolume, _loop);
        }
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever plays; a muted player plays nothing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_mute)
        {
            return;
        }

        float volume = _volume * Math.Clamp(volumeScale, 0f, 1f);

        try
        {
            Voice().PlayOneShot(clip, Engine.Audio.Prepare(clip), volume);
        }
        catch (AudioDeviceUnavailableException exception)
        {
            Engine.Audio.GoSilent(exception);
            Voice().PlayOneShot(clip, Engine.Audio.Prepare(clip), volume);
        }
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    // The voice comes from whichever backend is in charge; after a switch to silence a new one is made.
    private IAudioVoice Voice()
    {
        if (_voice is null || _voiceBackend != Engine.Audio.Backend)
        {
            _voice?.Dispose();
            _voice = Engine.Audio.CreateVoice(out IAudioBackend owner);
            _voiceBackend = owner;
            _voice.SetVolume(HeardVolume);
            _voice.SetLoop(_loop);
        }

        return _voice;
    }
}
