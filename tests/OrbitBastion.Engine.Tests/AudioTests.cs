/*
 * Checks the audio layer from reading file headers up to playing clips, without needing a sound
 * device. Most tests write silent waves of known length into a SoundFixture folder, point a
 * HeadlessHost at it, and step frames of 0.1 real seconds to see on which side of the clip's end a
 * source stops. The fixture is declared before the host, so the host is disposed first and the
 * assets folder outlives it. The test for a missing device builds its own GameEngine instead,
 * because HeadlessHost has no parameter for an audio backend.
 */
using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void Headers_give_the_length_of_wave_and_vorbis_files()
    {
        AudioFileInfo wave = AudioFileInfo.Read(SoundFixture.WaveBytes(1.5f, 8000));
        // 1.5 s at 8000 samples a second is 12000 frames; the L suffix makes the expected tuple's
        // last item a long.
        Assert.Equal((AudioFileFormat.Wave, 1, 8000, 12000L), (wave.Format, wave.Channels, wave.SampleRate, wave.SampleFrames));
        Assert.Equal(1.5f, wave.LengthSeconds, 3);

        // The shipped music: Vorbis, mono, and long enough to be a track rather than a jingle.
        string root = ResourceStore.FindDefaultRoot();
        AudioFileInfo menu = AudioFileInfo.Read(File.ReadAllBytes(Path.Combine(root, "Audio", "MainMenu.ogg")));
        Assert.Equal((AudioFileFormat.OggVorbis, 1, 22050), (menu.Format, menu.Channels, menu.SampleRate));
        Assert.InRange(menu.LengthSeconds, 20f, 40f);
        AudioFileInfo click = AudioFileInfo.Read(File.ReadAllBytes(Path.Combine(root, "Audio", "Click.ogg")));
        Assert.InRange(click.LengthSeconds, 0.05f, 0.2f);
    }

    [Theory]
    [InlineData("junk")]
    [InlineData("8-bit")]
    [InlineData("cut")]
    public void Files_that_are_not_playable_sound_are_refused(string kind)
    {
        // The 8-bit case is a well-formed wave refused only for its sample size. The cut case
        // keeps 30 bytes, which ends inside the format chunk, before any data chunk begins.
        byte[] bytes = kind switch
        {
            "junk" => "not a sound file"u8.ToArray(),
            "8-bit" => SoundFixture.WaveBytes(0.1f, bitsPerSample: 8),
            _ => SoundFixture.WaveBytes(0.1f)[..30],
        };

        Assert.Throws<InvalidDataException>(() => AudioFileInfo.Read(bytes));
    }

    [Fact]
    public void A_clip_ends_after_its_length_of_real_time_whatever_the_time_scale()
    {
        using var fixture = new SoundFixture().Wave("Audio/Beep", 1f);
        using var host = new HeadlessHost(step: 0.1f, assetsRoot: fixture.Root);
        AudioSource source = NewSource(host.Engine);
        source.Clip = host.Engine.Audio.LoadClip("Audio/Beep");
        // With game time stopped, only real time can carry the clip to its end.
        host.Engine.Time.TimeScale = 0f;

        source.Play();
        // Nine frames of 0.1 s leave the 1 s clip just short of its end; the next two take it to
        // 1.1 s, past it.
        host.RealSeconds(0.9f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        host.RealSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looped_clip_runs_on_until_looping_stops_and_then_ends_with_its_pass()
    {
        using var fixture = new SoundFixture().Wave("Audio/Beep", 1f);
        using var host = new HeadlessHost(step: 0.1f, assetsRoot: fixture.Root);
        AudioSource source = NewSource(host.Engine);
        source.Clip = host.Engine.Audio.LoadClip("Audio/Beep");
        source.Loop = true;
        source.Play();

        host.RealSeconds(2.5f);
        Assert.True(source.IsPlaying);
        // At 2.5 s the source is halfway through its third pass. Clearing Loop must let that pass
        // finish, so it still plays at 2.9 s and has stopped by 3.1 s.
        source.Loop = false;
        host.RealSeconds(0.4f);
        Assert.True(source.IsPlaying);
        host.RealSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muting_keeps_the_clip_running_and_silences_one_shots()
    {
        using var fixture = new SoundFixture().Wave("Audio/Beep", 1f).Wave("Audio/Pop", 0.1f);
        using var host = new HeadlessHost(step: 0.1f, assetsRoot: fixture.Root);
        // The cast gives access to the recorded one-shots and throws if the host's engine runs on
        // another backend.
        var backend = (HeadlessAudioBackend)host.Engine.Audio.Backend;
        AudioSource source = NewSource(host.Engine);
        AudioClip pop = host.Engine.Audio.LoadClip("Audio/Pop");
        source.Clip = host.Engine.Audio.LoadClip("Audio/Beep");
        source.Volume = 0.5f;
        source.Play();

        source.Mute = true;
        source.PlayOneShot(pop);
        host.RealSeconds(0.5f);
        Assert.True(source.IsPlaying);
        // A muted one-shot must not reach the backend at all, not even at volume zero.
        Assert.Empty(backend.OneShots);

        source.Mute = false;
        source.PlayOneShot(pop, 0.5f);
        // The source's volume of 0.5 times the shot's own 0.5 gives 0.25. A single entry also
        // shows that the shot played while muted is not made up for later.
        Assert.Equal([("Pop", 0.25f)], backend.OneShots.Select(s => (s.Clip.Name, s.Volume)));
    }

    [Fact]
    public void Missing_or_unreadable_sounds_are_reported_by_path()
    {
        using var fixture = new SoundFixture();
        File.WriteAllText(Path.Combine(fixture.Root, "Broken.wav"), "nonsense");
        using var host = new HeadlessHost(assetsRoot: fixture.Root);

        Assert.Null(host.Engine.Audio.TryLoadClip("Audio/Nothing"));
        Assert.Null(host.Engine.Audio.TryLoadClip("Broken"));
        FileNotFoundException missing = Assert.Throws<FileNotFoundException>(() => host.Engine.Audio.LoadClip("Audio/Nothing"));
        Assert.Contains("Audio/Nothing", missing.Message);
        // Counted after all three lookups, so the total must be exactly two. The level matters
        // too: an error line would make the host throw when disposed.
        Assert.Equal(2, host.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Without_a_sound_device_the_engine_warns_once_and_keeps_time_silently()
    {
        using var fixture = new SoundFixture().Wave("Audio/Beep", 1f).Wave("Audio/Pop", 0.1f);
        var log = new MemoryLogSink();
        var device = new NoDeviceBackend();
        var engine = new GameEngine(new EngineOptions
        {
            DataFolder = Path.Combine(fixture.Root, "data"),
            AssetsRoot = fixture.Root,
            AudioBackend = device,
        });
        // The sink only hears what is logged from here on, so the warning has to come with the
        // first use of sound, not with the engine's construction.
        engine.Log.AddSink(log);

        AudioSource source = NewSource(engine);
        source.Clip = engine.Audio.LoadClip("Audio/Beep");
        source.Play();
        source.PlayOneShot(engine.Audio.LoadClip("Audio/Pop"));
        engine.Tick(0.5f);

        Assert.True(engine.Audio.IsSilent);
        Assert.True(device.Disposed);
        Assert.True(source.IsPlaying);
        engine.Tick(0.6f);
        Assert.False(source.IsPlaying);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(AudioSystem.SilentWarning, StringComparison.Ordinal));
        // Playing a clip and then a one-shot reaches the device just once: after the first failure
        // the engine disposes the backend and keeps time without it.
        Assert.Equal(1, device.Attempts);
    }

    private static AudioSource NewSource(GameEngine engine)
    {
        SceneObject holder = engine.CreateObject("Speaker");
        return holder.AddComponent<AudioSource>();
    }

    /// <summary>A device backend on a machine without sound hardware.</summary>
    private sealed class NoDeviceBackend : IAudioBackend
    {
        /// <summary>
        /// Counts calls to Prepare and CreateVoice together, so the test need not know which one
        /// the engine tries first.
        /// </summary>
        public int Attempts { get; private set; }

        public bool Disposed { get; private set; }

        public object Prepare(AudioClip clip)
        {
            Attempts++;
            throw new AudioDeviceUnavailableException("no sound card");
        }

        public IAudioVoice CreateVoice()
        {
            Attempts++;
            throw new AudioDeviceUnavailableException("no sound card");
        }

        public void Dispose() => Disposed = true;
    }
}
