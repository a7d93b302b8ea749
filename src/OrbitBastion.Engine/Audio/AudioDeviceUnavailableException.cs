namespace OrbitBastion.Engine.Audio;

/// <summary>Thrown by a backend that has no sound device to play on.</summary>
public sealed class AudioDeviceUnavailableException : Exception
{
    public AudioDeviceUnavailableException()
    {
    }

    public AudioDeviceUnavailableException(string message)
        : base(message)
    {
    }

    public AudioDeviceUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
