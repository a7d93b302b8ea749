namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// Drives the lifecycle of every component: awake, enable/disable, start before the first update,
/// the per-frame updates and destruction. Lists are reused; adding or removing components during an
/// update is safe (a component added in a frame starts in the next one).
/// </summary>
public sealed class ComponentRunner
{
    private readonly List<Component?> _running = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private bool _hasHoles;

    /// <summary>How many components take part in the frame.</summary>
    public int RunningCount { get; private set; }

    internal void Attach(Component component)
    {
        Refresh(component);
    }

    /// <summary>Brings one component's running state in line with its enabled flag and its object.</summary>
    internal void Refresh(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        bool shouldRun = component.Enabled && component.SceneObject.ActiveInHierarchy;
        if (!component.Awoken && component.SceneObject.ActiveInHierarchy)
        {
            component.Awoken = true;
            component.RunAwake();
            if (component.IsDestroyed)
            {
                return;
            }

            shouldRun = component.Enabled && component.SceneObject.ActiveInHierarchy;
        }

        if (shouldRun == component.Running)
        {
            return;
        }

        if (shouldRun)
        {
            component.Running = true;
            component.RunIndex = _running.Count;
            _running.Add(component);
            RunningCount++;
            if (!component.Started)
            {
                _pendingStart.Add(component);
            }

            component.RunOnEnable();
        }
        else
        {
            StopRunning(component);
            component.RunOnDisable();
        }
    }

    internal void RefreshHierarchy(SceneObject root)
    {
        RefreshTree(root);

        // One pass over the schedules for the whole subtree, rather than one per object in it.
        if (!root.ActiveInHierarchy)
        {
            root.Engine.Routines.StopAllUnder(root);
        }
    }

    private void RefreshTree(SceneObject root)
    {
        // A component's callbacks may change the hierarchy, so walk by index.
        IReadOnlyList<Component> components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }

        IReadOnlyList<SceneObject> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshTree(children[i]);
        }
    }

    internal void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Running)
        {
            StopRunning(component);
            component.RunOnDisable();
        }

        component.IsDestroyed = true;
        if (component.Awoken)
        {
            component.RunOnDestroy();
        }
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (Component component in _startBatch)
        {
            // One disabled before its first frame is queued again when it runs again.
            if (component.Running && !component.Started)
            {
                component.Started = true;
                component.RunStart();
            }
        }

        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Component? component = _running[i];
            if (component is { Started: true, Running: true })
            {
                component.RunUpdate();
            }
        }
    }

    internal void RunLateUpdates()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Component? component = _running[i];
            if (component is { Started: true, Running: true })
            {
                component.RunLateUpdate();
            }
        }

        Compact();
    }

    private void StopRunning(Component component)
    {
        component.Running = false;
        _running[component.RunIndex] = null;
        component.RunIndex = -1;
        RunningCount--;
        _hasHoles = true;
        if (!component.Started)
        {
            _pendingStart.Remove(component);
        }
    }

    private void Compact()
    {
        if (!_hasHoles)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            Component? component = _running[read];
            if (component is null)
            {
                continue;
            }

            component.RunIndex = write;
            _running[write++] = component;
        }

        _running.RemoveRange(write, _running.Count - write);
        _hasHoles = false;
    }
}
