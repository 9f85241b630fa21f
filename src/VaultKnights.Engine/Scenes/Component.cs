using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Life cycle: <see cref="Awake"/> when first active,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first <see cref="Update"/>, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>, plus the application pause and quit notices.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awake;
    private bool _started;
    private bool _live; // OnEnable has run without a matching OnDisable

    public SceneObject Object { get; private set; } = null!;
    public Device Device => Object.Device;
    public Clock Time => Object.Device.Time;
    public Log Log => Object.Device.Log;
    public bool IsDestroyed { get; private set; }

    /// <summary>Disabled components get no updates; their coroutines keep running, as objects' do.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Object.ActiveInHierarchy || !_awake) return;
            using var _ = Device.Enter();
            if (value) CallEnable(); else CallDisable();
        }
    }

    internal bool IsRunnable => !IsDestroyed && _enabled && _awake && Object.ActiveInHierarchy;

    // shortcuts for the transform of the owning object
    public Vector3 Position { get => Object.Position; set => Object.Position = value; }
    public Vector3 LocalPosition { get => Object.LocalPosition; set => Object.LocalPosition = value; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed step owned by this component; it runs at once until its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Device.Scheduler.Start(routine, this);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Device.Scheduler.StopAll(this);

    /// <summary>Claims the device's single place for <typeparamref name="T"/>; a later copy destroys its object.</summary>
    protected bool ClaimInstance<T>() where T : class
    {
        if (this is not T self) throw new InvalidOperationException($"{GetType().Name} is not a {typeof(T).Name}.");
        if (Device.Register(self)) return true;
        Log.Info($"{typeof(T).Name}: a second copy removes itself.");
        Device.AtFrameEnd(Object.Destroy);
        return false;
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    internal void Attach(SceneObject obj)
    {
        Object = obj;
        (HasUpdate, HasStart, FollowsChanges, DrawsOnly) = ComponentHooks.Of(this);
    }

    internal void HierarchyActiveChanged(bool active)
    {
        if (IsDestroyed) return;
        if (active)
        {
            if (!_awake)
            {
                _awake = true;
                Run(Hook.Awake);
                if (IsDestroyed || !Object.ActiveInHierarchy) return;
            }
            if (_enabled) CallEnable();
        }
        else
        {
            if (_live) CallDisable();
            // An object that goes inactive ends its timed steps, as the game expects of hidden panels.
            Device.Scheduler.StopAll(this);
        }
    }

    private void CallEnable()
    {
        if (_live) return;
        _live = true;
        Run(Hook.OnEnable);
    }

    private void CallDisable()
    {
        if (!_live) return;
        _live = false;
        Run(Hook.OnDisable);
    }

    internal bool HasStarted => _started;

    /// <summary>This class has an Update of its own (looked up when the component is attached).</summary>
    internal bool HasUpdate { get; private set; }

    /// <summary>This class has a Start of its own.</summary>
    internal bool HasStart { get; private set; }

    /// <summary>This class's Update only follows changes made elsewhere (<see cref="FollowsChangesAttribute"/>).</summary>
    internal bool FollowsChanges { get; private set; }

    /// <summary>This class's Update only moves what is drawn (<see cref="FollowsChangesAttribute.DrawsOnly"/>).</summary>
    internal bool DrawsOnly { get; private set; }

    /// <summary>Game time of this component's last Update, for those that only draw.</summary>
    internal double LastUpdateTime { get; set; } = double.NegativeInfinity;

    /// <summary>Runs Start the first time; true when it ran now.</summary>
    internal bool RunStartIfNeeded()
    {
        if (_started) return false;
        _started = true;
        Run(Hook.Start);
        return true;
    }

    internal void RunUpdate() => Run(Hook.Update);

    private enum Hook { Awake, OnEnable, Start, Update, OnDisable, OnDestroy }

    // The life-cycle calls without a delegate per call: they run for every component on every change.
    private void Run(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.Update: Update(); break;
                case Hook.OnDisable: OnDisable(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{hook} failed on '{Object.Name}': {e}");
            if (Device.RethrowFaults) throw;
        }
    }

    internal void DestroyComponent(bool wasActive)
    {
        if (IsDestroyed) return;
        if (wasActive && _live) CallDisable();
        Device.Scheduler.StopAll(this);
        if (_awake) Run(Hook.OnDestroy);
        IsDestroyed = true;
        Device.UnregisterAll(this);
        Object.RemoveComponent(this);
    }

    /// <summary>Removes just this component.</summary>
    public void DestroySelf() => DestroyComponent(Object.ActiveInHierarchy);

    /// <summary>A fault in one component is logged and does not stop the frame.</summary>
    internal void SafeCall(Action call, string what)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{what} failed on '{Object.Name}': {e}");
            if (Device.RethrowFaults) throw;
        }
    }
}
