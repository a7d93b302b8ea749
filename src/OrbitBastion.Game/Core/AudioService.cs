using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;

namespace OrbitBastion.Game.Core;

/// <summary>
/// The music and sound effects of the whole run: one looping menu track, battle tracks shuffled without
/// playing the same one twice in a row, fades through silence between them, and one sound switch that is
/// remembered across launches. Lives on an object of the first scene that is kept across scene loads.
/// </summary>
public sealed class AudioService : Component
{
    public const string ObjectName = "AudioService";
    public const string VolumeStatePrefsKey = "VolumeState";
    public const float MaxVolume = 1.0f;
    public const float MinVolume = 0.0f;
    public const string BackgroundMusicChildName = "BackgroundMusic";
    public const string SoundEffectsChildName = "SoundEffects";

    /// <summary>Seconds of real time a fade lasts.</summary>
    public const float ClipFadeOutTime = 3f;

    /// <summary>Seconds of game time the battle music keeps playing after returning to the menu.</summary>
    public const float WaitingTimeWhenEnteringMenu = 5f;

    public const string MenuClipPath = "Audio/MainMenu";
    public const string GameEpisodeClipsFolder = "Audio/GameScene";
    public const string ClickSoundPath = "Audio/Click";

    private static AudioService? _instance;

    private AudioSource _backgroundMusicAudioSource = null!;
    private AudioSource _soundEffectsAudioSource = null!;
    private bool _volumeState;
    private AudioClip? _menuClip;
    private AudioClip[] _clipsOfGameEpisodeArray = [];
    private readonly List<AudioClip> _clipsOfGameEpisode = [];
    private AudioClip? _previousTrack;
    private AudioClip? _clickSound;
    private Tween _fade = null!;

    /// <summary>The service of the running game, or null before the first scene made one.</summary>
    public static AudioService? Instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The sound switch: false mutes music and effects. Stored under "VolumeState" as 1 or 0 and saved at once.</summary>
    public static bool VolumeState
    {
        get => Instance?._volumeState ?? false;
        set => Instance?.SetVolumeState(value);
    }

    /// <summary>The music player ("BackgroundMusic").</summary>
    public AudioSource BackgroundMusic => _backgroundMusicAudioSource;

    /// <summary>The effects player ("SoundEffects").</summary>
    public AudioSource SoundEffects => _soundEffectsAudioSource;

    /// <summary>Every battle track, in the folder's order.</summary>
    public IReadOnlyList<AudioClip> ClipsOfGameEpisode => _clipsOfGameEpisodeArray;

    /// <summary>The battle tracks not yet played in the current cycle.</summary>
    public IReadOnlyList<AudioClip> RemainingClipsOfGameEpisode => _clipsOfGameEpisode;

    public AudioClip? MenuClip => _menuClip;

    /// <summary>Builds the service's object with its two players; the service keeps it across scene loads.</summary>
    public static SceneObject Create(GameEngine engine)
    {
        SceneObject root = engine.CreateObject(ObjectName);
        // The music starts silent so that the first menu track fades in.
        engine.CreateObject(BackgroundMusicChildName, root).AddComponent<AudioSource>(s => s.Volume = MinVolume);
        engine.CreateObject(SoundEffectsChildName, root).AddComponent<AudioSource>();
        root.AddComponent<AudioService>();
        return root;
    }

    /// <summary>Switches to the menu track, letting full-volume music play on for a while first.</summary>
    public static void StartPlayingClipOfMenu() => Instance?.PlayClipOfMenu();

    /// <summary>Fades out whatever plays and, 3 s later, starts a shuffled battle track.</summary>
    public static void StartPlayingClipsOfGameEpisode() => Instance?.PlayClipsOfGameEpisode();

    /// <summary>Fades the music to silence over 3 s of real time.</summary>
    public static void StartDecreaseBackgroundMusicVolume() => Instance?.FadeBackgroundMusic(MinVolume);

    /// <summary>Fades the music to full volume over 3 s of real time.</summary>
    public static void StartBackgroundMusicVolumeToMaximum() => Instance?.FadeBackgroundMusic(MaxVolume);

    /// <summary>Plays <paramref name="clip"/> once on the effects player, over whatever plays there.</summary>
    public static void PlaySoundEffect(AudioClip? clip)
    {
        if (clip is not null)
        {
            Instance?._soundEffectsAudioSource.PlayOneShot(clip);
        }
    }

    /// <summary>The click every button press makes.</summary>
    public static void PlaySoundEffectClick() => PlaySoundEffect(Instance?._clickSound);

    protected override void Awake()
    {
        if (_instance is { IsDestroyed: false } existing && existing != this && existing.Engine == Engine)
        {
            DestroyObject();
            return;
        }

        SceneObject.MakePersistent();
        _instance = this;
        _backgroundMusicAudioSource = FindPlayer(BackgroundMusicChildName);
        _soundEffectsAudioSource = FindPlayer(SoundEffectsChildName);
        _fade = CreateFade();

        if (Engine.Preferences.HasKey(VolumeStatePrefsKey))
        {
            SetVolumeState(Engine.Preferences.GetInt(VolumeStatePrefsKey) == 1);
        }
        else
        {
            SetVolumeState(true);
        }

        LoadClips();
    }

    protected override void Update()
    {
        // Battle tracks do not loop: whenever one has ended, the next one follows.
        if (!_backgroundMusicAudioSource.IsPlaying && Engine.Scenes.ActiveScene.BuildIndex == (int)SceneCodes.Game)
        {
            SetGameEpisodeClip();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private AudioSource FindPlayer(string childName) =>
        SceneObject.FindChild(childName)?.GetComponent<AudioSource>()
        ?? throw new InvalidOperationException($"The audio service needs a child '{childName}' with an audio player.");

    private void LoadClips()
    {
        _menuClip = Engine.Audio.TryLoadClip(MenuClipPath);
        _clipsOfGameEpisodeArray = [.. Engine.Audio.LoadClipsInFolder(GameEpisodeClipsFolder)];
        _clipsOfGameEpisode.Clear();
        _clipsOfGameEpisode.AddRange(_clipsOfGameEpisodeArray);
        _clickSound = Engine.Audio.TryLoadClip(ClickSoundPath);
    }

    private void SetVolumeState(bool on)
    {
        _volumeState = on;
        _backgroundMusicAudioSource.Mute = !on;
        _soundEffectsAudioSource.Mute = !on;
        Engine.Preferences.SetInt(VolumeStatePrefsKey, on ? 1 : 0);
        Engine.Preferences.Save();
    }

    private void PlayClipOfMenu()
    {
        CancelDelayedCalls();
        if (_backgroundMusicAudioSource.IsPlaying && Approximately(_backgroundMusicAudioSource.Volume, MaxVolume))
        {
            Invoke(() => FadeBackgroundMusic(MinVolume), WaitingTimeWhenEnteringMenu);
            Invoke(PlayMenuClip, WaitingTimeWhenEnteringMenu + ClipFadeOutTime);
        }
        else
        {
            PlayMenuClip();
        }
    }

    private void PlayMenuClip()
    {
        _backgroundMusicAudioSource.Clip = _menuClip;
        _backgroundMusicAudioSource.Loop = true;
        _backgroundMusicAudioSource.Play();
        FadeBackgroundMusic(MaxVolume);
    }

    private void PlayClipsOfGameEpisode()
    {
        CancelDelayedCalls();
        _backgroundMusicAudioSource.Loop = false;
        FadeBackgroundMusic(MinVolume);
        Invoke(
            () =>
            {
                SetGameEpisodeClip();
                FadeBackgroundMusic(MaxVolume);
            },
            ClipFadeOutTime);
    }

    /// <summary>
    /// Picks and plays the next battle track: a shuffle in cycles, where each cycle plays every track once and
    /// never opens with the track that closed the cycle before. With a single track it simply plays again;
    /// with none the battle is silent.
    /// </summary>
    private void SetGameEpisodeClip()
    {
        if (_clipsOfGameEpisodeArray.Length == 0)
        {
            return;
        }

        AudioClip? heldBack = null;
        if (_clipsOfGameEpisode.Count == 0)
        {
            _clipsOfGameEpisode.AddRange(_clipsOfGameEpisodeArray);
            // Holding back the only track would leave nothing to pick.
            if (_previousTrack is not null && _clipsOfGameEpisode.Count > 1 && _clipsOfGameEpisode.Remove(_previousTrack))
            {
                heldBack = _previousTrack;
            }
        }

        int index = Engine.Random.Range(0, _clipsOfGameEpisode.Count);
        AudioClip track = _clipsOfGameEpisode[index];
        _backgroundMusicAudioSource.Clip = track;
        if (heldBack is not null)
        {
            _clipsOfGameEpisode.Add(heldBack);
        }

        _previousTrack = track;
        _clipsOfGameEpisode.RemoveAt(index);
        _backgroundMusicAudioSource.Play();
    }

    private void FadeBackgroundMusic(float target)
    {
        // Leaving a battle kills every tween, this one too; the music outlives battles, so it fades anew.
        if (!_fade.IsActive)
        {
            _fade = CreateFade();
        }

        // A new fade replaces the one running, starting from wherever the volume is now.
        _fade.ChangeValues(_backgroundMusicAudioSource.Volume, target, ClipFadeOutTime).Restart();
    }

    private Tween CreateFade()
    {
        Tween fade = Engine.Tweens.Value(MinVolume, MaxVolume, ClipFadeOutTime, v => _backgroundMusicAudioSource.Volume = v, SceneObject)
            .SetEase(Ease.Linear)
            .SetUpdate(TimeMode.Real)
            .SetAutoKill(false);
        fade.Pause();
        return fade;
    }

    private void CancelDelayedCalls() => Engine.Routines.CancelTimersOf(SceneObject);

    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
