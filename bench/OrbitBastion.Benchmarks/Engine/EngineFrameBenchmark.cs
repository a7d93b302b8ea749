/*
 * Measures one engine tick over a steady load that Setup builds: a thousand objects moved by their
 * own Drifter update and another thousand moved by tweens. The measured ticks carry on from the
 * state the earlier ones left, so the load must neither finish nor grow between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Engine;

/// <summary>One engine frame with 1000 updating components and 1000 running tweens.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _engine = _host.Engine;
        for (int i = 0; i < 1000; i++)
        {
            SceneObject drifter = _engine.CreateObject("drifter");
            drifter.AddComponent<Drifter>();
            SceneObject mover = _engine.CreateObject("mover");
            // Without the repeat, a 2-second tween would be over after about 120 ticks and the
            // later ones would measure less work.
            _engine.Tweens.Move(mover.Transform, new Vector3(i, 1f, 0f), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }

        // Let the starts run and every pool and list reach its working size.
        for (int i = 0; i < 10; i++)
        {
            _engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Drifter : Component
    {
        protected override void Update()
        {
            Vector3 position = Transform.LocalPosition;
            // Writing a new position each frame makes the transform really change, so the tick
            // includes that cost.
            Transform.LocalPosition = position + new Vector3(Engine.Time.DeltaTime, 0f, 0f);
        }
    }
}
