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
    private readonly FrameList<UpdatePhase> _updating = new();
    private readonly FrameList<LateUpdatePhase> _lateUpdating = new();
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
                component.UpdateKey = _updating.Add(component);
            }

            if (component.HasLateUpdate)
            {
                component.LateUpdateKey = _lateUpdating.Add(component);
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
        // A component's callbacks may change the hierarchy, so walk by index and count afresh at each step.
        for (int i = 0; i < root.ComponentCount; i++)
        {
            Refresh(root.ComponentAt(i));
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            RefreshTree(root.ChildAt(i));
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

    internal void RunUpdates() => _updating.Run();

    internal void RunLateUpdates() => _lateUpdating.Run();

    /// <summary>Passes over <paramref name="component"/>'s late update while it waits; a stop and a new start end the wait.</summary>
    internal void SetLateUpdateWaiting(Component component, bool waiting)
    {
        if (component.Running && component.HasLateUpdate)
        {
            _lateUpdating.SetWaiting(component.LateUpdateKey, waiting);
        }
    }

    private void StopRunning(Component component)
    {
        component.Running = false;
        if (component.HasUpdate)
        {
            _updating.Vacate(component.UpdateKey);
            component.UpdateKey = -1;
        }

        if (component.HasLateUpdate)
        {
            _lateUpdating.Vacate(component.LateUpdateKey);
            component.LateUpdateKey = -1;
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

    /// <summary>One per-frame call of a component.</summary>
    private interface IFramePhase
    {
        static abstract void Call(Component component);
    }

    private readonly struct UpdatePhase : IFramePhase
    {
        public static void Call(Component component) => component.RunUpdate();
    }

    private readonly struct LateUpdatePhase : IFramePhase
    {
        public static void Call(Component component) => component.RunLateUpdate();
    }

    /// <summary>
    /// The components of one frame phase in the order they started running. A stopped one leaves a hole,
    /// so that a loop over the list is never disturbed; the next run closes the holes as it passes, so each
    /// component is touched once a frame. A component knows its entry by a key that stays while it runs;
    /// the list alone keeps where each key stands, so closing the holes moves entries without touching
    /// the components, and one that waits is passed over without being read at all.
    /// </summary>
    private sealed class FrameList<TPhase>
        where TPhase : struct, IFramePhase
    {
        // Slots of a struct: storing a component into them needs no array type check.
        private Slot[] _slots = new Slot[16];
        private int[] _slotOfKey = new int[16];
        private readonly Stack<int> _freeKeys = new();
        private int _nextKey;
        private int _count;
        private int _firstHole = int.MaxValue;

        /// <summary>Adds <paramref name="component"/> at the end; the key it is known by from now on.</summary>
        public int Add(Component component)
        {
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, _count * 2);
            }

            if (!_freeKeys.TryPop(out int key))
            {
                key = _nextKey++;
                if (key == _slotOfKey.Length)
                {
                    Array.Resize(ref _slotOfKey, key * 2);
                }
            }

            _slots[_count] = new Slot { Component = component, Key = key };
            _slotOfKey[key] = _count;
            _count++;
            return key;
        }

        public void Vacate(int key)
        {
            int index = _slotOfKey[key];
            _slots[index] = default;
            _freeKeys.Push(key);
            _firstHole = Math.Min(_firstHole, index);
        }

        /// <summary>True passes over the entry of <paramref name="key"/> until set false again.</summary>
        public void SetWaiting(int key, bool waiting) => _slots[_slotOfKey[key]].Waiting = waiting;

        /// <summary>Calls every component that was in the list when the run began, closing the holes on the way.</summary>
        public void Run()
        {
            int end = _count;
            int read = 0;
            int write = 0;
            try
            {
                // Up to the first hole nothing moves.
                int start = Math.Min(_firstHole, end);
                _firstHole = int.MaxValue;

                // Whether the next component may run is read before this one is called: the read brings the
                // next one from memory while this one runs.
                bool mayRun = MayRun(read, end);
                for (; read < start; read++)
                {
                    bool thisMayRun = mayRun;
                    mayRun = MayRun(read + 1, end);
                    Slot slot = _slots[read];
                    if (thisMayRun && !slot.Waiting && slot.Component is { Started: true, Running: true } component)
                    {
                        TPhase.Call(component);
                    }
                }

                write = start;
                for (; read < end; read++)
                {
                    bool thisMayRun = mayRun;
                    mayRun = MayRun(read + 1, end);
                    Slot slot = _slots[read];
                    if (slot.Component is null)
                    {
                        continue;
                    }

                    if (write != read)
                    {
                        _slots[write] = slot;
                        _slots[read] = default;
                        _slotOfKey[slot.Key] = write;
                    }

                    write++;
                    if (thisMayRun && !slot.Waiting && slot.Component is { Started: true, Running: true } component)
                    {
                        TPhase.Call(component);
                    }
                }
            }
            finally
            {
                if (read < end)
                {
                    // A call failed half-way: the slots from write on may hold holes.
                    _firstHole = Math.Min(_firstHole, write);
                }
            }

            // Those that joined during the run close up behind the rest and wait for the next one.
            for (int joined = end; joined < _count; joined++)
            {
                Slot slot = _slots[joined];
                if (slot.Component is null)
                {
                    continue;
                }

                if (write != joined)
                {
                    _slots[write] = slot;
                    _slots[joined] = default;
                    _slotOfKey[slot.Key] = write;
                }

                write++;
            }

            _count = write;
        }

        // False only where nothing can run before the run ends: a hole (only the end of the list fills) or a
        // component not started (only a frame's start starts one). A waiting entry is not read, so that it
        // stays out of the cache; it may be woken before its turn.
        private bool MayRun(int index, int end) =>
            index < end && _slots[index] is { Waiting: true } or { Component.Started: true };

        private struct Slot
        {
            public Component? Component;
            public int Key;
            public bool Waiting;
        }
    }
}
