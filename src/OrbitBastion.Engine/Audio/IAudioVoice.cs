namespace OrbitBastion.Engine.Audio;

/// <summary>One playing channel of a backend, driven by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>True while a clip is sounding (a finished, unlooped clip is not).</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the current clip.</summary>
    float Time { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing what played.</summary>
    void Play(AudioClip clip, object prepared, float volume, bool loop);

    void Stop();

    /// <summary>The volume heard, 0 to 1 (0 while muted).</summary>
    void SetVolume(float volume);

    /// <summary>Whether the current clip starts again when it ends.</summary>
    void SetLoop(bool loop);

    /// <summary>Plays <paramref name="clip"/> once over whatever this voice plays.</summary>
    void PlayOneShot(AudioClip clip, object prepared, float volume);
}
