using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.Audio;

/// <summary>
/// Sound for one engine: loads clips by resource path and hands voices to audio sources. When the backend
/// finds no sound device it says so once in the log and everything carries on silently on the clock-driven
/// backend, so the game behaves the same with or without sound.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const string SilentWarning = "No sound device could be opened; the game runs without sound";

    private readonly ResourceStore _resources;
    private readonly Log _log;
    private readonly HeadlessAudioBackend _silent;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private IAudioBackend _active;

    public AudioSystem(IAudioBackend? backend, Clock realClock, ResourceStore resources, Log log)
    {
        _resources = resources;
        _log = log;
        _silent = new HeadlessAudioBackend(realClock);
        _active = backend ?? _silent;
    }

    /// <summary>The backend sound goes to now.</summary>
    public IAudioBackend Backend => _active;

    /// <summary>True once the device backend failed and sound is off for the rest of the run.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>The clip at <paramref name="path"/>, or null (and a warning) when there is none or it cannot be read.</summary>
    public AudioClip? TryLoadClip(string path)
    {
        if (_clips.TryGetValue(path, out AudioClip? cached))
        {
            return cached;
        }

        AudioClip? clip = null;
        if (_resources.LoadBytes(path) is { } bytes)
        {
            try
            {
                clip = new AudioClip(path, bytes, AudioFileInfo.Read(bytes));
                Prepare(clip);
            }
            catch (InvalidDataException exception)
            {
                _log.Warning($"Sound '{path}' cannot be read: {exception.Message}", exception);
                clip = null;
            }
        }
        else
        {
            _log.Warning($"Sound '{path}' not found");
        }

        _clips[path] = clip;
        return clip;
    }

    /// <summary>The clip at <paramref name="path"/>; throws with the path when there is none.</summary>
    public AudioClip LoadClip(string path) =>
        TryLoadClip(path) ?? throw new FileNotFoundException($"No sound resource '{path}'.", path);

    /// <summary>Every readable clip directly in resource folder <paramref name="folder"/>, in the folder's order.</summary>
    public IReadOnlyList<AudioClip> LoadClipsInFolder(string folder)
    {
        var clips = new List<AudioClip>();
        foreach (string path in _resources.ListFolder(folder))
        {
            if (TryLoadClip(path) is { } clip)
            {
                clips.Add(clip);
            }
        }

        return clips;
    }

    public void Dispose()
    {
        _active.Dispose();
        _silent.Dispose();
    }

    /// <summary>The backend's form of <paramref name="clip"/>, made on first use by the backend now in charge.</summary>
    internal object Prepare(AudioClip clip)
    {
        if (clip.PreparedBy != _active || clip.Prepared is null)
        {
            try
            {
                clip.Prepared = _active.Prepare(clip);
            }
            catch (AudioDeviceUnavailableException exception)
            {
                GoSilent(exception);
                clip.Prepared = _active.Prepare(clip);
            }

            clip.PreparedBy = _active;
        }

        return clip.Prepared;
    }

    /// <summary>A voice of the backend now in charge.</summary>
    internal IAudioVoice CreateVoice(out IAudioBackend owner)
    {
        try
        {
            owner = _active;
            return _active.CreateVoice();
        }
        catch (AudioDeviceUnavailableException exception)
        {
            GoSilent(exception);
            owner = _active;
            return _active.CreateVoice();
        }
    }

    /// <summary>Gives up on the device for the rest of the run; the first failure is the only one logged.</summary>
    internal void GoSilent(AudioDeviceUnavailableException exception)
    {
        if (IsSilent)
        {
            return;
        }

        IsSilent = true;
        IAudioBackend failed = _active;
        _active = _silent;
        _log.Warning($"{SilentWarning}: {exception.Message}", exception);
        try
        {
            failed.Dispose();
        }
        catch (AudioDeviceUnavailableException)
        {
            // Nothing was opened, so there is nothing to close.
        }
    }
}
