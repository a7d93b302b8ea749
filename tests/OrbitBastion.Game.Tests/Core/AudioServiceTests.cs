/*
 * Checks the music and sound switch of AudioService against a game running in a headless host, by
 * moving time forward and reading the music source's clip, volume, loop and mute. The fade and
 * menu tests use the game's own assets; the shuffle and muting tests swap in a SoundFixture of
 * one-second tracks, so that many plays fit in a short run. Music fades take three seconds of real
 * time, while the switch to a battle track waits on game time. Most waits stop just before or just
 * after such a mark, so changing a duration in the service shifts the numbers here.
 */
using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Core;

public class AudioServiceTests
{
    [Fact]
    public void The_first_launch_turns_sound_on_and_stores_it_and_a_later_launch_keeps_the_switch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new HeadlessHost(dataFolder: folder))
            {
                first.LaunchGame();
                Assert.True(AudioService.VolumeState);
                // Read from the file, because the second launch below has only the file to go by.
                Assert.Equal(1, StoredVolumeState(first));

                AudioService.VolumeState = false;
                Assert.Equal(0, StoredVolumeState(first));
            }

            using var second = new HeadlessHost(dataFolder: folder);
            second.LaunchGame();
            AudioService service = AudioService.Instance!;
            Assert.False(AudioService.VolumeState);
            // The stored switch must reach both sources, the music and the effects, not just the
            // static property.
            Assert.True(service.BackgroundMusic.Mute);
            Assert.True(service.SoundEffects.Mute);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_menu_track_loops_and_fades_in_over_three_seconds_of_real_time()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;

        Assert.Equal(AudioService.MenuClipPath, music.Clip?.Path);
        Assert.True(music.Loop);
        // Half of the three-second fade gives 0.5; the next 1.6 s bring the total to 3.1 s, just
        // past its end.
        host.RealSeconds(1.5f);
        Assert.Equal(0.5f, music.Volume, 1);
        host.RealSeconds(1.6f);
        Assert.Equal(AudioService.MaxVolume, music.Volume);
    }

    [Fact]
    public void Entering_a_battle_fades_to_silence_then_a_battle_track_rises_to_full_volume()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        host.RealSeconds(3.5f);

        // The battle keeps the speed last chosen; at speed 1 its game-time switch falls after 3 real seconds.
        host.Engine.Preferences.SetFloat("LastGameSpeed", 1f);
        // The scene starts with the speed chosen above, so the preference has to be set before
        // this call.
        App.StartGameScene();
        host.Frames(2);
        host.PassAbilityScreens(); // the battle stands still until the player picks the abilities
        // After 2.9 of 3 seconds the volume is about 1 - 2.9/3 = 0.03, and the menu clip is still
        // in place.
        host.RealSeconds(2.9f);
        Assert.Equal(AudioService.MenuClipPath, music.Clip?.Path);
        Assert.False(music.Loop);
        Assert.InRange(music.Volume, 0f, 0.05f);

        // Now about 3.1 s have passed, so the switch has happened. A battle track does not loop,
        // because another one follows it.
        host.RealSeconds(0.2f);
        Assert.StartsWith(AudioService.GameEpisodeClipsFolder + "/", music.Clip?.Path);
        Assert.True(music.IsPlaying);
        Assert.False(music.Loop);
        // The new track rises over three seconds as well: about 1.6 s after the switch it is near
        // 0.53, which rounds to 0.5.
        host.RealSeconds(1.5f);
        Assert.Equal(0.5f, music.Volume, 1);
        host.RealSeconds(1.6f);
        Assert.Equal(AudioService.MaxVolume, music.Volume);
    }

    [Fact]
    public void Delayed_switches_follow_game_time_while_fades_follow_real_time()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        host.RealSeconds(3.5f);

        App.StartGameScene();
        host.Frames(1);
        host.Engine.Time.TimeScale = 0.5f;
        // At half speed 3.1 real seconds are only 1.55 game seconds, so the fade is over while the
        // three-second switch is still pending.
        host.RealSeconds(3.1f);
        Assert.Equal(AudioService.MinVolume, music.Volume);
        Assert.Equal(AudioService.MenuClipPath, music.Clip?.Path);

        // Together 6.1 real seconds make 3.05 game seconds, just enough for the switch.
        host.RealSeconds(3f);
        Assert.StartsWith(AudioService.GameEpisodeClipsFolder + "/", music.Clip?.Path);
    }

    [Fact]
    public void Leaving_a_battle_at_full_volume_plays_on_for_five_seconds_fades_out_then_starts_the_menu_track()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        App.StartGameScene();
        host.Frames(2);
        host.PassAbilityScreens(); // the battle stands still until the player picks the abilities
        // Three seconds of fading out and three of fading in leave half a second to spare, so the
        // track is at full volume. The service treats leaving at full volume differently from
        // leaving during a fade.
        host.RealSeconds(6.5f);
        string battleTrack = music.Clip!.Path;

        App.StartMenuScene();
        // Just short of the five seconds that the track plays on, neither clip nor volume may have
        // changed.
        host.RealSeconds(4.9f);
        Assert.Equal((battleTrack, AudioService.MaxVolume), (music.Clip.Path, music.Volume));
        // 6.5 s after leaving, the fade has run 1.5 of its 3 s.
        host.RealSeconds(1.6f);
        Assert.Equal(0.5f, music.Volume, 1);
        // At 7.9 s the fade is 2.9 s old and the volume about 0.03, still on the battle track.
        host.RealSeconds(1.4f);
        Assert.Equal(battleTrack, music.Clip.Path);
        Assert.InRange(music.Volume, 0f, 0.05f);

        // 8.1 s is past the five seconds of play and the three of fading, so the menu track takes
        // over.
        host.RealSeconds(0.2f);
        Assert.Equal(AudioService.MenuClipPath, music.Clip.Path);
        Assert.True(music.Loop);
        host.RealSeconds(3f);
        Assert.Equal(AudioService.MaxVolume, music.Volume);
    }

    [Fact]
    public void Leaving_a_battle_while_its_music_is_still_fading_starts_the_menu_track_at_once()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        App.StartGameScene();
        host.Frames(2);
        host.PassAbilityScreens(); // the battle stands still until the player picks the abilities
        // Three seconds go to fading out and one to fading in, so the volume is about a third,
        // clearly between the limits.
        host.RealSeconds(4f);
        Assert.True(music.Volume is > 0f and < 1f);

        // No frame runs between this call and the checks below, so the clip must change within the
        // call itself.
        App.StartMenuScene();
        Assert.Equal(AudioService.MenuClipPath, music.Clip?.Path);
        Assert.True(music.IsPlaying);

        // The battle's pending fade-in was replaced, not left to pull the volume about.
        float before = music.Volume;
        // One full fade must be enough to reach the maximum from wherever the volume stood.
        host.RealSeconds(3.1f);
        Assert.Equal(AudioService.MaxVolume, music.Volume);
        Assert.True(before < AudioService.MaxVolume);
        Assert.Equal(AudioService.MenuClipPath, music.Clip?.Path);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Battle_tracks_play_in_cycles_of_each_once_and_never_twice_in_a_row(int seed)
    {
        // Three one-second tracks at 0.05 s a frame give about twenty frames a track, so no start
        // falls between two frames.
        using var fixture = MusicFixture("A", "B", "C");
        using var host = new HeadlessHost(seed, step: 0.05f, assetsRoot: fixture.Root);
        ExpectNoLevelData(host);
        host.LaunchGame();
        App.StartGameScene();

        List<string> played = PlayedTracks(host, count: 24);

        // The 24 plays form eight cycles. Sorting each group of three hides the shuffled order and
        // leaves only the question whether each track came once.
        for (int cycle = 0; cycle < played.Count / 3; cycle++)
        {
            Assert.Equal(["A", "B", "C"], played.Skip(cycle * 3).Take(3).Order());
        }

        // The cycle check alone would accept A B C followed by C A B; this one catches the repeat
        // across the border of two cycles.
        for (int i = 1; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1], played[i]);
        }
    }

    [Fact]
    public void The_shuffle_carries_on_from_one_battle_to_the_next()
    {
        using var fixture = MusicFixture("A", "B", "C");
        using var host = new HeadlessHost(7, step: 0.05f, assetsRoot: fixture.Root);
        ExpectNoLevelData(host);
        host.LaunchGame();
        App.StartGameScene();
        // Two of the three tracks are used up here, so the next battle has to open with the one
        // left over.
        List<string> first = PlayedTracks(host, count: 2);

        App.StartMenuScene();
        host.RealSeconds(1f);
        App.StartGameScene();
        List<string> second = PlayedTracks(host, count: 1);

        Assert.Equal(["A", "B", "C"], first.Concat(second).Order());
    }

    [Theory]
    [InlineData(new[] { "Solo" }, 3)]
    [InlineData(new string[0], 0)]
    public void With_fewer_than_two_battle_tracks_the_one_track_repeats_or_the_battle_is_silent(string[] tracks, int expectedPlays)
    {
        using var fixture = MusicFixture(tracks);
        using var host = new HeadlessHost(step: 0.05f, assetsRoot: fixture.Root);
        ExpectNoLevelData(host);
        host.LaunchGame();
        App.StartGameScene();

        // Repeats of Solo are counted although the clip stays the same, because PlayedTracks also
        // watches the play position jump back.
        List<string> played = PlayedTracks(host, count: expectedPlays, maxSeconds: 10f);

        Assert.Equal(Enumerable.Repeat("Solo", expectedPlays), played);
        if (expectedPlays == 0)
        {
            Assert.NotEqual(AudioService.GameEpisodeClipsFolder, Path.GetDirectoryName(AudioService.Instance!.BackgroundMusic.Clip?.Path));
        }
    }

    [Fact]
    public void Muting_in_a_battle_keeps_the_tracks_running_and_following_each_other_silently()
    {
        using var fixture = MusicFixture("A", "B", "C");
        using var host = new HeadlessHost(step: 0.05f, assetsRoot: fixture.Root);
        ExpectNoLevelData(host);
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        App.StartGameScene();
        // The battle track starts after three seconds, so the switch is turned off while one is
        // already playing.
        host.RealSeconds(3.2f);

        AudioService.VolumeState = false;
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        // The track running at this moment counts as the first, because PlayedTracks starts out
        // knowing no current clip.
        List<string> played = PlayedTracks(host, count: 2);
        Assert.Equal(2, played.Distinct().Count());
        Assert.True(music.Mute);

        // A click while muted must not reach the backend at all; the same call after unmuting
        // leaves exactly one entry there.
        AudioService.PlaySoundEffectClick();
        var backend = (HeadlessAudioBackend)host.Engine.Audio.Backend;
        Assert.Empty(backend.OneShots);
        AudioService.VolumeState = true;
        AudioService.PlaySoundEffectClick();
        Assert.Equal([AudioService.ClickSoundPath], backend.OneShots.Select(s => s.Clip.Path));
    }

    [Fact]
    public void After_a_battle_left_for_the_menu_the_next_battle_still_fades_the_music()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        App.StartGameScene();
        host.Frames(2);
        GameController.ExitToMenu(); // kills every tween, the music's fade among them
        // A short stay in the menu, so that the next battle starts from the menu's music.
        host.RealSeconds(1f);
        App.StartGameScene();
        host.Frames(2);
        host.PassAbilityScreens();
        host.RealSeconds(6.5f); // the battle's first track plays at full volume

        AudioService.StartDecreaseBackgroundMusicVolume();
        // Half of a three-second fade. A fade lost along with the killed tweens would leave the
        // volume at 1.
        host.RealSeconds(1.5f);

        Assert.Equal(0.5f, music.Volume, 1);
    }

    [Fact]
    public void The_death_of_the_defender_lowers_the_music_and_it_can_be_raised_again()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        App.StartGameScene();
        host.Frames(2);
        host.PassAbilityScreens(); // the battle stands still until the player picks the abilities
        host.RealSeconds(6.5f);

        AudioService.StartDecreaseBackgroundMusicVolume();
        host.RealSeconds(1.5f);
        AudioService.StartBackgroundMusicVolumeToMaximum();
        // Kept because the rise starts from wherever the fall had got to, not from a fixed value.
        float turnedAt = music.Volume;
        host.RealSeconds(1.5f);

        Assert.Equal(0.5f, turnedAt, 1);
        // The rise takes three seconds whatever its start, so half that time covers half of the
        // remaining way: from 0.5 to about 0.75.
        Assert.Equal(turnedAt + (1f - turnedAt) * 0.5f, music.Volume, 1);
    }

    [Fact]
    public void A_second_audio_service_is_removed_and_the_first_one_stays()
    {
        using var host = new HeadlessHost();
        host.LaunchGame();
        AudioService first = AudioService.Instance!;

        // Create does not refuse the second service; it hands back an object already destroyed and
        // leaves Instance alone.
        var extra = AudioService.Create(host.Engine);

        Assert.True(extra.IsDestroyed);
        Assert.Same(first, AudioService.Instance);
        // The surviving service must outlast scene changes, since the music carries on between
        // menu and battle.
        Assert.True(first.SceneObject.IsPersistent);
    }

    // What is on disk once the saves made so far are written.
    private static int StoredVolumeState(HeadlessHost host)
    {
        // Without the flush a recent change might still be only in memory. The default of -1 tells
        // a missing key from a stored 0 or 1.
        host.Engine.Preferences.Flush();
        return new PreferenceStore(Path.Combine(host.DataFolder, "preferences.json")).GetInt(AudioService.VolumeStatePrefsKey, -1);
    }

    /// <summary>Battle tracks of one second each, a short menu track and the click.</summary>
    private static SoundFixture MusicFixture(params string[] tracks)
    {
        var fixture = new SoundFixture().Wave(AudioService.MenuClipPath, 2f).Wave(AudioService.ClickSoundPath, 0.05f);
        // With no names the fixture holds only the menu track and the click, which is the case of
        // a silent battle.
        foreach (string track in tracks)
        {
            fixture.Wave(AudioService.GameEpisodeClipsFolder + "/" + track, 1f);
        }

        return fixture;
    }

    /// <summary>Runs the game until <paramref name="count"/> battle tracks have started, and names them in order.</summary>
    private static List<string> PlayedTracks(HeadlessHost host, int count, float maxSeconds = 120f)
    {
        AudioSource music = AudioService.Instance!.BackgroundMusic;
        var played = new List<string>();
        AudioClip? current = null;
        float lastTime = 0f;
        // The limit is in real time and ends the loop without an error; the caller then gets a
        // shorter list, and its own assertion fails instead of the test hanging.
        double end = host.Engine.Time.Real.Time + maxSeconds;
        while (played.Count < count && host.Engine.Time.Real.Time < end)
        {
            host.Frames(1);
            bool battleTrack = music.IsPlaying && music.Clip!.Path.StartsWith(AudioService.GameEpisodeClipsFolder + "/", StringComparison.Ordinal);
            // A play is new when the clip differs from the last frame's, or when the same clip's
            // position has gone backwards, as when a lone track starts over.
            if (battleTrack && (music.Clip != current || music.Time < lastTime))
            {
                played.Add(music.Clip!.Name);
            }

            // Silence clears the memory, so the same clip starting after a pause counts as a new
            // play.
            current = music.IsPlaying ? music.Clip : null;
            lastTime = music.Time;
        }

        return played;
    }

    // A folder of music alone has no level database: progress cannot load and no battle starts, which the
    // music does not need.
    private static void ExpectNoLevelData(HeadlessHost host)
    {
        // Callers register these before LaunchGame, so that they are in place by the time the
        // launch and the battle log them.
        host.ExpectError("ships no level database");
        host.ExpectError("progress not loading");
        host.ExpectError("Battle not started");
    }
}
