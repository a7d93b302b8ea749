using OrbitBastion.Engine.Routines;
using System.Numerics;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, an active flag, a parent and children, a 2-D pose and components.
/// Create objects through <see cref="GameEngine.CreateObject"/> or a prefab.
/// </summary>
public sealed class SceneObject
{
    // Plain fields, not readonly: they are mutable structs.
    private ObjectArray<SceneObject> _children;
    private ObjectArray<Component> _components;

    /// <summary>Routines and timed calls this object owns and that still run; the scheduler keeps them.</summary>
    internal List<Routine>? OwnedRoutines;

    /// <summary>See <see cref="OwnedRoutines"/>.</summary>
    internal List<TimedCall>? OwnedTimers;
    private bool _activeSelf = true;

    internal SceneObject(GameEngine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null for objects kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects that survive scene loads.</summary>
    public bool IsPersistent => Scene is null;

    public SceneObject? Parent { get; private set; }

    /// <summary>The children now, in order (a later change is not seen through it).</summary>
    public ReadOnlySpan<SceneObject> Children => _children.AsSpan();

    /// <summary>The components now, in order (a later change is not seen through it).</summary>
    public ReadOnlySpan<Component> Components => _components.AsSpan();

    /// <summary>How many children the object has at this moment; with <see cref="ChildAt"/>, a walk that sees changes made during it.</summary>
    internal int ChildCount => _children.Count;

    internal SceneObject ChildAt(int index) => _children[index];

    internal int ComponentCount => _components.Count;

    internal Component ComponentAt(int index) => _components[index];

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Convenience for <c>Transform.Position</c>.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before its <c>Awake</c>.</summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T { SceneObject = this };
        configure?.Invoke(component);
        _components.Add(component);
        Engine.Components.Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in _components.AsSpan())
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/>; throws when the object has none.</summary>
    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (SceneObject child in _children.AsSpan())
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component component in _components.AsSpan())
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (SceneObject child in _children.AsSpan())
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The direct child named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in _children.AsSpan())
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first object named <paramref name="name"/> below this one, depth first, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (SceneObject child in _children.AsSpan())
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDescendant(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        ThrowIfDestroyed();
        if (parent == Parent)
        {
            return;
        }

        for (SceneObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        bool wasActive = ActiveInHierarchy;
        Vector3 position = Transform.Position;
        float rotation = Transform.Rotation;

        if (Parent is null)
        {
            Engine.Scenes.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        Transform.Parent = parent?.Transform;
        Engine.Rendering.DepthsChanged();
        if (parent is null)
        {
            Engine.Scenes.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }

        if (worldPositionStays)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        if (wasActive != ActiveInHierarchy)
        {
            Engine.Components.RefreshHierarchy(this);
        }
    }

    /// <summary>Shows or hides the object and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            Engine.Components.RefreshHierarchy(this);
        }
    }

    /// <summary>Keeps this root object (and its children) across scene loads.</summary>
    public void MakePersistent()
    {
        ThrowIfDestroyed();
        if (Parent is not null)
        {
            SetParent(null, worldPositionStays: true);
        }

        Engine.Scenes.RemoveRoot(this);
        SetSceneRecursive(null);
        Engine.Scenes.AddRoot(this);
    }

    /// <summary>Destroys the object, its children and their components, at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so that a child's OnDestroy still sees its parent.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Destroy();
        }

        for (int i = _components.Count - 1; i >= 0; i--)
        {
            Engine.Components.Destroy(_components[i]);
        }

        IsDestroyed = true;
        Transform.OwnerDestroyed = true;
        Engine.Routines.StopAllOf(this);
        Engine.Tweens.KillAllOf(this);

        if (Parent is null)
        {
            Engine.Scenes.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        _components.Clear();
    }

    /// <summary>Removes one component from the object.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.SceneObject != this || component.IsDestroyed)
        {
            return;
        }

        Engine.Components.Destroy(component);
        _components.Remove(component);
    }

    public override string ToString() => Name;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (SceneObject child in _children.AsSpan())
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void AddChildUnchecked(SceneObject child)
    {
        child.Parent = this;
        child.Transform.Parent = Transform;
        Engine.Rendering.DepthsChanged();
        _children.Add(child);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        }
    }
}
