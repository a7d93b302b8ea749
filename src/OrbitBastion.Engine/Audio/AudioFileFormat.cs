namespace OrbitBastion.Engine.Audio;

/// <summary>The sound file formats the game ships.</summary>
public enum AudioFileFormat
{
    /// <summary>RIFF WAVE with 16-bit PCM samples.</summary>
    Wave,

    /// <summary>Ogg Vorbis.</summary>
    OggVorbis,
}
