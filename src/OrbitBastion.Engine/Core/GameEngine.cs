using System.Numerics;
using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Physics;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Randomness;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Engine.Threading;
using OrbitBastion.Engine.Tweens;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Core;

/// <summary>
/// One running engine: clocks, scenes and their objects, routines, tweens, input, resources, preferences,
/// the log and the random generator. A host (the desktop window or the headless test host) feeds real
/// time and input into <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameEngine
{
    public const string PreferencesFileName = "preferences.json";

    public GameEngine(EngineOptions options)
    {
        Options = options;
        Log = options.Log ?? new Log();
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        Platform = options.Platform;
        Resources = new ResourceStore(options.AssetsRoot ?? ResourceStore.FindDefaultRoot());
        Random = options.Seed is int seed ? new GameRandom(seed) : new GameRandom();
        Preferences = new PreferenceStore(Path.Combine(DataFolder, PreferencesFileName), Log, writesInBackground: true);
        Routines = new RoutineScheduler(Time, Log) { RethrowErrors = !options.ContinueAfterErrors };
        Tweens = new TweenManager(Time);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(options.AudioBackend, Time.Real, Resources, Log);
        UI = new UiSystem(Resources, options.UiFiles);
        LateSystems.Add(UI);
    }

    public EngineOptions Options { get; }

    public EngineTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public ComponentRunner Components { get; } = new();

    public PrefabRegistry Prefabs { get; } = new();

    public ResourceStore Resources { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    /// <summary>The UI documents of the running scenes; it runs as a late system.</summary>
    public UiSystem UI { get; }

    public MainThreadQueue MainThread { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; }

    public GameRandom Random { get; }

    public PreferenceStore Preferences { get; }

    public IPlatform Platform { get; }

    /// <summary>Sound: clips by resource path and the voices of audio sources.</summary>
    public AudioSystem Audio { get; }

    public ApplicationState Application { get; } = new();

    /// <summary>The renderers shown now, for the host to draw.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>The active colliders: what a tap on the play plane can hit.</summary>
    public ColliderRegistry Physics { get; } = new();

    /// <summary>The user's data folder of this run.</summary>
    public string DataFolder { get; }

    /// <summary>When set, each frame charges the time of its steps to it (measured runs only).</summary>
    public FramePhaseTimes? PhaseTimes { get; set; }

    /// <summary>Systems that run after the late updates, in order (the UI).</summary>
    public List<IFrameSystem> LateSystems { get; } = [];

    /// <summary>Creates an active object named <paramref name="name"/> in the active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name, parent?.Scene ?? (parent is null ? Scenes.ActiveScene : null));
        if (parent is null)
        {
            Scenes.AddRoot(created);
        }
        else
        {
            parent.AddChildUnchecked(created);
        }

        return created;
    }

    /// <summary>Builds the prefab at <paramref name="path"/> and places it.</summary>
    public SceneObject Instantiate(string path, Vector3 position, float rotation = 0f, SceneObject? parent = null)
    {
        SceneObject created = Prefabs.Get(path)(this);
        if (parent is not null)
        {
            created.SetParent(parent);
        }

        created.Transform.Position = position;
        created.Transform.Rotation = rotation;
        return created;
    }

    /// <summary>The first active object named <paramref name="name"/>, or null.</summary>
    public SceneObject? Find(string name) => Scenes.Find(name);

    /// <summary>
    /// One frame: pending scene load, queued main-thread work, starts and updates, routines and timers,
    /// tweens, late updates, late systems (UI); then this frame's input edges are cleared.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame cannot last a negative time.");
        }

        FramePhaseTimes? phases = PhaseTimes;
        phases?.BeginFrame();
        Time.BeginFrame(realDeltaSeconds);
        Scenes.ApplyPendingLoad();
        MainThread.Drain();
        Components.RunStarts();
        phases?.End(FramePhase.Begin);
        Components.RunUpdates();
        phases?.End(FramePhase.Updates);
        Routines.Run();
        phases?.End(FramePhase.Routines);
        Tweens.Run();
        phases?.End(FramePhase.Tweens);
        Components.RunLateUpdates();
        phases?.End(FramePhase.LateUpdates);
        foreach (IFrameSystem system in LateSystems)
        {
            system.RunFrame(this);
        }

        Input.EndFrame();
        phases?.End(FramePhase.LateSystems);
    }
}
