using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Core;

/// <summary>Reports the application's pause and resume, on a persistent object named "AppStateChecker".</summary>
public sealed class AppStateChecker : Component
{
    public const string ObjectName = "AppStateChecker";

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool>? PauseStateChanged;

    /// <summary>The one checker of <paramref name="engine"/>, created on first use.</summary>
    public static AppStateChecker GetInstance(GameEngine engine)
    {
        foreach (SceneObject root in engine.Scenes.PersistentRoots)
        {
            if (root.Name == ObjectName && root.GetComponent<AppStateChecker>() is { } existing)
            {
                return existing;
            }
        }

        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        return created.AddComponent<AppStateChecker>();
    }

    protected override void Awake() => Engine.Application.PauseChanged += OnPauseChanged;

    protected override void OnDestroy() => Engine.Application.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused) => PauseStateChanged?.Invoke(paused);
}
