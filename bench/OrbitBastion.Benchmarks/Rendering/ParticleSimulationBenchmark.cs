/*
 * Measures ticking a crowd of particle systems and then gathering their renderers. Setup lays out
 * the emitters and ticks the engine for two seconds, so that Frame starts from systems that are
 * already busy. Even-numbered emitters simulate in world space and carry a Circler that keeps them
 * moving, while odd ones stand still and simulate locally.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Rendering;

/// <summary>
/// One engine frame with many particle systems alive in steady state (births matching deaths), half in
/// world space behind moving emitters, half in local space; plus the collection of the draw list.
/// </summary>
[MemoryDiagnoser]
public class ParticleSimulationBenchmark
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Reused by every Frame call, so the measurement doesn't include a new list per frame.
    /// </summary>
    private readonly List<Renderer> _drawList = [];
    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;

    [Params(100, 400)]
    public int Systems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _engine = _host.Engine;
        for (int i = 0; i < Systems; i++)
        {
            SceneObject emitter = _engine.CreateObject("emitter");
            // Rows of twenty: emitter 45 stands at (5, 2).
            emitter.Position = new Vector3(i % 20, i / 20, 0f);
            bool world = i % 2 == 0;
            emitter.AddComponent<ParticleSystem>(p =>
            {
                // At 60 births a second and lives of at most 1.6 s, about 96 particles are alive;
                // a burst of 20 makes 116, still below this cap.
                p.MaxParticles = 128;
                p.EmissionRate = 60f;
                p.StartLifetime = new FloatRange(0.8f, 1.6f);
                p.StartSpeed = new FloatRange(0.5f, 2f);
                p.StartSize = new FloatRange(0.05f, 0.2f);
                p.StartColor = Color.White;
                p.StartColorAlt = new Color(1f, 0.5f, 0.1f);
                p.SizeOverLifetime = (1f, 0f);
                p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
                p.Shape = world ? ParticleShape.Cone : ParticleShape.Circle;
                p.ShapeRadius = 0.2f;
                p.Gravity = new Vector2(0f, -1f);
                p.SimulationSpace = world ? SimulationSpace.World : SimulationSpace.Local;
                p.Bursts.Add(new ParticleBurst(0.5f, 20));
                p.Duration = 2f;
            });
            if (world)
            {
                emitter.AddComponent<Circler>();
            }
        }

        // Two seconds of frames: every system full and cycling.
        for (int i = 0; i < 120; i++)
        {
            // 120 steps of 1/60 s outlast the longest lifetime of 1.6 s, so particles are already
            // dying as well as being born.
            _engine.Tick(Step);
        }
    }

    [Benchmark]
    public int Frame()
    {
        _engine.Tick(Step);
        _engine.Rendering.CollectInDrawOrder(_drawList);
        return _drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Circler : Component
    {
        protected override void Update()
        {
            // Turning 90 degrees a second while moving one unit a second closes a loop in four
            // seconds, so the emitter stays near its start however long the benchmark runs.
            Transform.Rotate(90f * Engine.Time.DeltaTime);
            Transform.LocalPosition += new Vector3(Transform.Up * Engine.Time.DeltaTime, 0f);
        }
    }
}
