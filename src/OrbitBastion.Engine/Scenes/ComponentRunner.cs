using System.Reflection;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// Drives the lifecycle of every component: awake, enable/disable, start before the first update,
/// the per-frame updates and destruction. Lists are reused; adding or removing components during an
/// update is safe (a component added in a frame starts in the next one).
/// </summary>
public sealed class ComponentRunner
{
    // Only components that do something each frame are visited each frame; a battle is mostly sprites.
    private readonly FrameList _updating = new();
    private readonly FrameList _lateUpdating = new();
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly Dictionary<Type, (bool Update, bool LateUpdate)> _framePhases = [];

    /// <summary>How many components take part in the frame.</summary>
    public int RunningCount { get; private set; }

    internal void Attach(Component component)
    {
        (component.HasUpdate, component.HasLateUpdate) = FramePhasesOf(component.GetType());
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
            if (component.HasUpdate)
            {
                component.UpdateIndex = _updating.Add(component);
            }

            if (component.HasLateUpdate)
            {
                component.LateUpdateIndex = _lateUpdating.Add(component);
            }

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
        List<Component?> running = _updating.Items;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Component? component = running[i];
            if (component is { Started: true, Running: true })
            {
                component.RunUpdate();
            }
        }
    }

    internal void RunLateUpdates()
    {
        List<Component?> running = _lateUpdating.Items;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Component? component = running[i];
            if (component is { Started: true, Running: true })
            {
                component.RunLateUpdate();
            }
        }

        _updating.Compact(static (c, index) => c.UpdateIndex = index);
        _lateUpdating.Compact(static (c, index) => c.LateUpdateIndex = index);
    }

    private void StopRunning(Component component)
    {
        component.Running = false;
        if (component.HasUpdate)
        {
            _updating.Vacate(component.UpdateIndex);
            component.UpdateIndex = -1;
        }

        if (component.HasLateUpdate)
        {
            _lateUpdating.Vacate(component.LateUpdateIndex);
            component.LateUpdateIndex = -1;
        }

        RunningCount--;
        if (!component.Started)
        {
            _pendingStart.Remove(component);
        }
    }

    private (bool Update, bool LateUpdate) FramePhasesOf(Type type)
    {
        if (!_framePhases.TryGetValue(type, out (bool, bool) phases))
        {
            phases = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
            _framePhases[type] = phases;
        }

        return phases;
    }

    private static bool Overrides(Type type, string method)
    {
        for (Type? level = type; level is not null && level != typeof(Component); level = level.BaseType)
        {
            MethodInfo? declared = level.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (declared is { IsVirtual: true } && declared.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The components of one frame phase in the order they started running. A stopped one leaves a hole
    /// until the phase ends, so that a loop over the list is never disturbed.
    /// </summary>
    private sealed class FrameList
    {
        private int _firstHole = int.MaxValue;

        public List<Component?> Items { get; } = [];

        public int Add(Component component)
        {
            Items.Add(component);
            return Items.Count - 1;
        }

        public void Vacate(int index)
        {
            Items[index] = null;
            _firstHole = Math.Min(_firstHole, index);
        }

        /// <summary>Closes the holes, keeping the order; the part before the first hole stays as it is.</summary>
        public void Compact(Action<Component, int> moved)
        {
            if (_firstHole == int.MaxValue)
            {
                return;
            }

            List<Component?> items = Items;
            int write = _firstHole;
            for (int read = _firstHole; read < items.Count; read++)
            {
                Component? component = items[read];
                if (component is null)
                {
                    continue;
                }

                moved(component, write);
                items[write++] = component;
            }

            items.RemoveRange(write, items.Count - write);
            _firstHole = int.MaxValue;
        }
    }
}
