namespace OrbitBastion.Engine.Audio;

/// <summary>
/// A sound loaded from a resource: its path, the file and what its headers say. A backend keeps its own
/// prepared form of the sound beside it.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string path, byte[] file, AudioFileInfo info)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        File = file;
        Info = info;
    }

    /// <summary>The resource path the clip was loaded from ("Audio/Click").</summary>
    public string Path { get; }

    /// <summary>The last part of the path ("Click").</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Info.LengthSeconds;

    public AudioFileInfo Info { get; }

    /// <summary>The bytes of the sound file.</summary>
    public byte[] File { get; }

    internal IAudioBackend? PreparedBy { get; set; }

    internal object? Prepared { get; set; }

    public override string ToString() => Path;
}
