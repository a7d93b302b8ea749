using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Audio;

/// <summary>
/// The backend without a sound device: voices keep time on the real clock, so a clip ends after its length
/// and the game hears it end exactly as it would on a device. Also where a run without a device plays.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Clock _realClock;
    private readonly List<HeadlessOneShot> _oneShots = [];

    public HeadlessAudioBackend(Clock realClock)
    {
        _realClock = realClock;
    }

    /// <summary>Every one-shot played so far, in order.</summary>
    public IReadOnlyList<HeadlessOneShot> OneShots => _oneShots;

    /// <summary>Most one-shots kept; older ones are dropped so a long run does not grow without end.</summary>
    public int MaxOneShotsKept { get; set; } = 1024;

    public object Prepare(AudioClip clip) => clip.Info;

    public IAudioVoice CreateVoice() => new HeadlessVoice(this);

    public void Dispose()
    {
    }

    private void RecordOneShot(AudioClip clip, float volume)
    {
        if (_oneShots.Count >= MaxOneShotsKept)
        {
            _oneShots.RemoveAt(0);
        }

        _oneShots.Add(new HeadlessOneShot(clip, volume, _realClock.Time));
    }

    private sealed class HeadlessVoice(HeadlessAudioBackend backend) : IAudioVoice
    {
        private AudioClip? _clip;
        private double _startedAt;
        private bool _loop;
        private bool _playing;

        public bool IsPlaying
        {
            get
            {
                if (_playing && !_loop && Elapsed >= _clip!.Length)
                {
                    _playing = false;
                }

                return _playing;
            }
        }

        public float Time
        {
            get
            {
                if (!IsPlaying || _clip is null)
                {
                    return 0f;
                }

                double elapsed = Elapsed;
                return (float)(_loop && _clip.Length > 0f ? elapsed % _clip.Length : elapsed);
            }
        }

        private double Elapsed => backend._realClock.Time - _startedAt;

        public void Play(AudioClip clip, object prepared, float volume, bool loop)
        {
            _clip = clip;
            _loop = loop;
            _startedAt = backend._realClock.Time;
            _playing = true;
        }

        public void Stop() => _playing = false;

        public void SetVolume(float volume)
        {
        }

        public void SetLoop(bool loop)
        {
            if (loop == _loop || !IsPlaying)
            {
                _loop = loop;
                return;
            }

            // Keep the place in the clip: a looped clip stopping its loop ends at the end of this pass.
            if (!loop && _clip!.Length > 0f)
            {
                double elapsed = Elapsed;
                _startedAt += elapsed - (elapsed % _clip.Length);
            }

            _loop = loop;
        }

        public void PlayOneShot(AudioClip clip, object prepared, float volume) => backend.RecordOneShot(clip, volume);

        public void Dispose() => _playing = false;
    }
}
