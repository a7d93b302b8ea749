using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls the lifecycle methods:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// whenever it becomes active and enabled or stops being so, <see cref="Start"/> before its first update,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> once at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Running;
    internal int UpdateKey = -1;
    internal int LateUpdateKey = -1;
    internal bool HasUpdate;
    internal bool HasLateUpdate;

    private SceneObject _sceneObject = null!;
    private Transform _transform = null!;
    private GameEngine _engine = null!;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value.Transform;
            _engine = value.Engine;
        }
    }

    // Pose and engine are held here as well: components read them every frame, and one hop less is one
    // object less to touch.
    public Transform Transform => _transform;

    public GameEngine Engine => _engine;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in the frame; its object must be active as well.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Engine.Components.Refresh(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The frame passes over this component's <see cref="LateUpdate"/> until <see cref="WakeLateUpdate"/>, for one
    /// that waits for something to tell it (rather than asking every frame); when it is disabled and runs
    /// again, it is called again.
    /// </summary>
    protected void SleepLateUpdate() => _engine.Components.SetLateUpdateWaiting(this, true);

    /// <summary>Ends a <see cref="SleepLateUpdate"/>: from the next late update on, it is called every frame again.</summary>
    protected void WakeLateUpdate() => _engine.Components.SetLateUpdateWaiting(this, false);

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a routine owned by this component's object; it stops when the object goes.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(body, SceneObject);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/>.</summary>
    public TimedCall Invoke(Action action, float delaySeconds, TimeMode mode = TimeMode.Game) =>
        Engine.Routines.Invoke(action, delaySeconds, SceneObject, mode);

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="intervalSeconds"/>.</summary>
    public TimedCall InvokeRepeating(Action action, float delaySeconds, float intervalSeconds, TimeMode mode = TimeMode.Game) =>
        Engine.Routines.InvokeRepeating(action, delaySeconds, intervalSeconds, SceneObject, mode);

    /// <summary>Destroys the object this component is attached to.</summary>
    public void DestroyObject() => SceneObject.Destroy();
}
