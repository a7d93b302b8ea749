using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Audio;

/// <summary>
/// One frame of the battle scene with only the audio service in it: the per-frame check for an ended track,
/// and, with tracks shorter than a frame, a shuffle pick and a new track every frame.
/// </summary>
[MemoryDiagnoser]
public class BattleMusicBenchmark
{
    private SoundFixture _sounds = null!;
    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;

    /// <summary>Seconds each battle track lasts.</summary>
    [Params(60f, 0.01f)]
    public float TrackSeconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sounds = new SoundFixture().Wave(AudioService.MenuClipPath, 1f);
        foreach (string track in new[] { "A", "B", "C", "D" })
        {
            _sounds.Wave(AudioService.GameEpisodeClipsFolder + "/" + track, TrackSeconds);
        }

        _host = new HeadlessHost(assetsRoot: _sounds.Root);
        _engine = _host.Engine;
        _engine.Scenes.Register(new SceneDefinition((int)SceneCodes.Game, "Game", (_, _) => { }));
        AudioService.Create(_engine);
        _engine.Scenes.LoadSceneImmediately((int)SceneCodes.Game);
        AudioService.StartPlayingClipsOfGameEpisode();

        // Past the fade-in, with every list at its working size.
        for (int i = 0; i < 60 * 7; i++)
        {
            _engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _sounds.Dispose();
    }
}
