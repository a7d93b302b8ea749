using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// Scenes by build index. Loading replaces the active scene at the start of the next frame: every object
/// of the old scene is destroyed, persistent objects stay, and the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, SceneDefinition> _definitions = [];
    private readonly List<SceneObject> _persistentRoots = [];
    private int? _pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(-1, "Empty") { IsLoaded = true };
    }

    /// <summary>Raised after a scene was built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's objects are destroyed, with the old scene.</summary>
    public event Action<Scene>? SceneUnloading;

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public IReadOnlyList<SceneObject> PersistentRoots => _persistentRoots;

    /// <summary>True while a load was asked for and has not happened yet.</summary>
    public bool IsLoadPending => _pendingLoad.HasValue;

    public void Register(SceneDefinition definition) => _definitions[definition.BuildIndex] = definition;

    /// <summary>Asks for the scene <paramref name="buildIndex"/>; it replaces the active one at the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_definitions.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered under this build index.");
        }

        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneImmediately(int buildIndex)
    {
        _pendingLoad = buildIndex;
        ApplyPendingLoad();
    }

    /// <summary>The first active object named <paramref name="name"/>, in the active scene or among persistent objects.</summary>
    public SceneObject? Find(string name)
    {
        return FindIn(ActiveScene.Roots, name) ?? FindIn(_persistentRoots, name);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is not int index)
        {
            return;
        }

        _pendingLoad = null;
        SceneDefinition definition = _definitions[index];
        Scene old = ActiveScene;
        SceneUnloading?.Invoke(old);
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
            {
                old.Roots[i].Destroy();
            }
        }

        old.IsLoaded = false;
        var scene = new Scene(definition.BuildIndex, definition.Name);
        ActiveScene = scene;
        definition.Build(_engine, scene);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    internal void AddRoot(SceneObject root)
    {
        if (root.IsPersistent)
        {
            _persistentRoots.Add(root);
        }
        else
        {
            root.Scene!.Roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root)
    {
        if (root.IsPersistent)
        {
            _persistentRoots.Remove(root);
        }
        else
        {
            root.Scene!.Roots.Remove(root);
        }
    }

    private static SceneObject? FindIn(List<SceneObject> roots, string name)
    {
        foreach (SceneObject root in roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            if (root.Name == name)
            {
                return root;
            }

            if (FindActive(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject parent, string name)
    {
        foreach (SceneObject child in parent.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            if (child.Name == name)
            {
                return child;
            }

            if (FindActive(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
