namespace OrbitBastion.Engine.Audio;

/// <summary>
/// Where sound goes: the host's sound device, or a clock-driven stand-in when there is none. A backend that
/// finds no sound device throws <see cref="AudioDeviceUnavailableException"/>; the engine then runs silent.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Turns a sound file into whatever the backend plays from.</summary>
    object Prepare(AudioClip clip);

    /// <summary>A new voice: one sound at a time, plus fire-and-forget one-shots.</summary>
    IAudioVoice CreateVoice();
}
