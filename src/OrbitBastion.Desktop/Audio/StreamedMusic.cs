using Microsoft.Xna.Framework.Audio;
using OrbitBastion.Engine.Audio;

namespace OrbitBastion.Desktop.Audio;

/// <summary>
/// A long clip kept in its compressed form: each voice that plays it decodes it bit by bit as the sound
/// device asks, so a track costs nothing at start-up and never sits in memory as raw samples.
/// </summary>
internal sealed class StreamedMusic(AudioClip clip) : IDisposable
{
    // Clips longer than this (the music) stream; sound effects are short and play from memory.
    public const float StreamAboveSeconds = 5f;

    private SoundEffect? _whole;

    public AudioClip Clip { get; } = clip;

    /// <summary>The clip decoded whole, for the rare one-shot of a long clip; made on first such use.</summary>
    public SoundEffect Whole
    {
        get
        {
            if (_whole is null)
            {
                (byte[] pcm, int rate, int channels) = VorbisDecoder.Decode(Clip.File);
                _whole = new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo) { Name = Clip.Path };
            }

            return _whole;
        }
    }

    public void Dispose() => _whole?.Dispose();
}
