/*
 * Tests desktop sound at two levels. One test decodes the shipped Ogg files and compares the
 * result with what their headers say; the other launches the whole game with the real audio
 * backend and plays into a battle. The second passes with or without a sound device, because its
 * checks follow engine.Audio.IsSilent.
 */
using OrbitBastion.Desktop.Audio;
using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using Xunit.Abstractions;

namespace OrbitBastion.Desktop.Tests.Audio;

/// <summary>
/// The launch uses process-wide state such as App and AudioService.Instance, so this class takes
/// turns with the others in the collection.
/// </summary>
[Collection(GameStaticsUsers.Name)]
public class DesktopAudioTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_vorbis_sound_decodes_to_the_length_its_headers_give()
    {
        string[] files = Directory.GetFiles(Path.Combine(ResourceStore.FindDefaultRoot(), "Audio"), "*.ogg", SearchOption.AllDirectories);
        Assert.True(files.Length >= 6, "the menu track, three battle tracks, the click and the explosion");

        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            AudioFileInfo info = AudioFileInfo.Read(bytes);
            (byte[] pcm, int rate, int channels) = VorbisDecoder.Decode(bytes);

            Assert.Equal((info.SampleRate, info.Channels), (rate, channels));
            // The PCM is 16-bit, two bytes per sample and channel: 4,000 bytes of stereo are 1,000
            // frames.
            Assert.Equal(info.SampleFrames, pcm.Length / (2 * channels));
            // The right length alone would also fit a buffer of pure silence.
            Assert.Contains(pcm, b => b != 0);
        }
    }

    [Fact]
    public void The_game_plays_its_music_on_the_sound_device_or_without_one_runs_silent_after_one_warning()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        var engine = new GameEngine(new EngineOptions { DataFolder = folder, Seed = 3, AudioBackend = new MonoGameAudioBackend() });
        // The sink is added before the launch, so a warning logged during start-up is counted too.
        engine.Log.AddSink(log);
        engine.MainThread.InstallOnCurrentThread();
        try
        {
            GameLauncher.Launch(engine, LaunchOptions.Default);
            // Half a second of game time for the menu to come up, in steps of a sixtieth.
            for (int i = 0; i < 30; i++)
            {
                engine.Tick(1f / 60f);
            }

            AudioService.PlaySoundEffectClick();
            App.StartGameScene();
            engine.Tick(1f / 60f);
            engine.Tick(1f / 60f);

            // The battle stands still until the player closes the ability choice.
            var close = engine.UI.Documents.Select(d => d.RootVisualElement.TryQ(OrbitBastion.Game.UI.Abilities.AbilitiesSelectScreenUIBehaviour.CloseButtonName)).First(b => b is not null)!;
            // The press goes through real pointer input, so the button's panel position is
            // converted to screen coordinates first.
            System.Numerics.Vector2 point = close.Panel!.PanelToScreen(close.WorldBound.Center);
            engine.Input.PressPointer(point);
            // A tick between press and release lets the game see the two as separate events.
            engine.Tick(1f / 60f);
            engine.Input.ReleasePointer(point);
            // Four seconds of game time for the battle to get going.
            for (int i = 0; i < 240; i++)
            {
                engine.Tick(1f / 60f);
            }

            AudioSource music = AudioService.Instance!.BackgroundMusic;
            Assert.True(music.IsPlaying);
            // The clip's folder tells battle music from the menu track.
            Assert.StartsWith(AudioService.GameEpisodeClipsFolder, music.Clip!.Path);
            int warnings = log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith(AudioSystem.SilentWarning, StringComparison.Ordinal));
            // Silent means exactly one warning, however many sounds were asked for; with a device
            // there must be none.
            Assert.Equal(engine.Audio.IsSilent ? 1 : 0, warnings);
            Assert.Equal(engine.Audio.IsSilent, engine.Audio.Backend is HeadlessAudioBackend);
            output.WriteLine(engine.Audio.IsSilent ? "No sound device: ran silent." : "Played on the OpenAL device.");
        }
        finally
        {
            // Runs even when an assertion failed. Clearing the context keeps later work on this
            // thread from being posted to this finished engine.
            engine.Audio.Dispose();
            SynchronizationContext.SetSynchronizationContext(null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
