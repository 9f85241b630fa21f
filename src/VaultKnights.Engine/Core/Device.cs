using System.Runtime.CompilerServices;
using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Core;

/// <summary>
/// One running copy of the game. Owns everything that would otherwise be global: scenes, clock,
/// scheduler, tweens, input, preferences, log, random sources and the single-instance registry.
/// Several devices can live in one process; <see cref="Current"/> is the one whose frame is running.
/// </summary>
public sealed class Device
{
    [ThreadStatic] private static Device? _current;

    private readonly Dictionary<Type, (object Value, int Slot)> _instances = new();
    // The same instances by a number per type, so the many `X.instance` reads of a frame are an array read.
    private object?[] _slots = new object?[32];
    private static int _slotTypes;
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // The components a frame has to visit: those with an Update, and those whose Start has yet to run.
    private readonly List<Component> _frameComponents = new();
    private Component[] _frameBuffer = new Component[64];
    private static readonly Predicate<Component> DoneWithFrames = c => c.IsDestroyed || (c.HasStarted && !c.HasUpdate);
    private readonly List<Action> _frameEndActions = new();
    private AudioSystem _audio = null!;

    public Device(string name = "device", Preferences? preferences = null, Log? log = null, int seed = 0)
    {
        Name = name;
        Log = log ?? new Log(name);
        Preferences = preferences ?? new Preferences(new MemoryPreferenceStore(), Log);
        Time = new Clock();
        Idle = new IdleFrames(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Queue = new FrameQueue();
        Pointer = new Pointer();
        Keyboard = new Keyboard();
        Audio = new AudioSystem(new SilentAudioBackend());
        RandomSeed = seed;
        GameRandom = new RandomSource(seed);
        FxRandom = new RandomSource(unchecked(seed * 31 + 17));
        Log.FrameSource ??= () => Time.FrameCount;
        Audio.FrameSource = () => Time.FrameCount;
    }

    /// <summary>The device whose frame, message or completion is being handled on this thread.</summary>
    public static Device Current => _current ?? throw new InvalidOperationException("No device is current on this thread.");

    /// <summary>True when some device is current on this thread.</summary>
    public static bool HasCurrent => _current != null;

    public string Name { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public Clock Time { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }

    /// <summary>Which frames the virtual clock may pass over (<see cref="IdleFrames"/>).</summary>
    public IdleFrames Idle { get; }
    public SceneManager Scenes { get; }
    public FrameQueue Queue { get; }
    public Pointer Pointer { get; }
    public Keyboard Keyboard { get; }
    public AudioSystem Audio
    {
        get => _audio;
        set
        {
            _audio = value;
            _audio.FrameSource = () => Time.FrameCount;
        }
    }

    /// <summary>Draws that change the board, a skill's targets or the match set-up.</summary>
    public RandomSource GameRandom { get; }

    /// <summary>Draws for visuals only; never consumed by game rules.</summary>
    public RandomSource FxRandom { get; }

    /// <summary>Window size in pixels; the window backend keeps it current, headless devices keep the default.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Set when the game asked to quit (an update popup's button); the host then closes the app.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the app after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>When true, a fault inside a component or timed step is rethrown after logging (tests use it).</summary>
    public bool RethrowFaults { get; set; }

    /// <summary>Advanced on every frame; frame numbers identify moments in tests and desync reports.</summary>
    public int FrameCount => Time.FrameCount;

    /// <summary>Runs after queued work and before component updates: pointer events reach the UI first.</summary>
    internal event Action? InputPhase;

    internal IReadOnlyList<SceneObject> Roots => _roots;

    public IEnumerable<SceneObject> RootObjects => _roots;

    /// <summary>The seed of the random sources: a source of the device's own (its rewards) derives from it too.</summary>
    public int RandomSeed { get; private set; }

    /// <summary>Reseeds both random sources (tests and the simulator pin a match with it).</summary>
    public void Seed(int seed)
    {
        RandomSeed = seed;
        GameRandom.Reseed(seed);
        FxRandom.Reseed(unchecked(seed * 31 + 17));
    }

    /// <summary>Makes this device current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly Device? _previous;
        internal Scope(Device? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    // ---- single instances -------------------------------------------------------------

    /// <summary>The registered single instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < _slots.Length ? Unsafe.As<T>(_slots[slot]) : null;
    }

    /// <summary>
    /// Registers <paramref name="instance"/> as the single <typeparamref name="T"/> of this device.
    /// Returns false when another live instance already holds the place: the later copy removes itself.
    /// </summary>
    public bool Register<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var existing) && !ReferenceEquals(existing.Value, instance))
        {
            if (existing.Value is not Component c || !c.IsDestroyed) return false;
        }
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _instances[typeof(T)] = (instance, slot);
        _slots[slot] = instance;
        return true;
    }

    /// <summary>Frees the place of <typeparamref name="T"/> if <paramref name="instance"/> holds it.</summary>
    public void Unregister<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var existing) && ReferenceEquals(existing.Value, instance))
        {
            _instances.Remove(typeof(T));
            _slots[existing.Slot] = null;
        }
    }

    internal void UnregisterAll(object instance)
    {
        foreach (var (key, entry) in _instances.Where(p => ReferenceEquals(p.Value.Value, instance)).ToList())
        {
            _instances.Remove(key);
            _slots[entry.Slot] = null;
        }
    }

    /// <summary>Platform services (room service, cloud store, ...) the composition root hands to this device.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not set on device {Name}.");

    // ---- objects ----------------------------------------------------------------------

    /// <summary>Creates an active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => new(this, name, parent);

    /// <summary>Builds a copy of a template, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        using var _ = Enter();
        var obj = template.Build(this);
        if (parent != null) obj.SetParent(parent, false);
        return obj;
    }

    /// <summary>Finds an active object by name anywhere in the scene (first in creation order).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var hit = root.FindInTree(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : Component
    {
        // A sealed class has its own list: no walk over the thousands of other components.
        IEnumerable<Component> candidates = typeof(T).IsSealed
            ? _byType.TryGetValue(typeof(T), out var own) ? own : []
            : _components;
        return candidates.OfType<T>().Where(c => !c.IsDestroyed);
    }

    /// <summary>As <see cref="FindAll{T}"/>, walked without allocating (for work done every frame).</summary>
    public LiveComponents<T> Live<T>() where T : Component =>
        new(typeof(T).IsSealed ? _byType.GetValueOrDefault(typeof(T)) : _components);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal void Track(Component c)
    {
        Idle.Stir();
        _components.Add(c);
        if (!_byType.TryGetValue(c.GetType(), out var sameType)) _byType[c.GetType()] = sameType = new List<Component>();
        sameType.Add(c);
        if (c.HasUpdate || c.HasStart) _frameComponents.Add(c);
    }

    internal void Untrack(Component c)
    {
        Idle.Stir();
        _components.Remove(c);
        if (_byType.TryGetValue(c.GetType(), out var sameType)) sameType.Remove(c);
        _frameComponents.Remove(c);
    }

    /// <summary>Runs <paramref name="action"/> once the current frame's work is over (deferred removals).</summary>
    public void AtFrameEnd(Action action) => _frameEndActions.Add(action);

    /// <summary>Queues work for the start of this device's next frame; safe from any thread.</summary>
    public void Post(Action action) => Queue.Post(action);

    // ---- frame ------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame: scene change, queued messages and completions, component updates,
    /// timed steps, tweens. <paramref name="realSeconds"/> is the unscaled frame time.
    /// </summary>
    public void Step(double realSeconds)
    {
        using var _ = Enter();
        Idle.FrameStarts();
        // After frames passed over, the tweens first move to where the last of them left things.
        if (Idle.PassedSinceStep > 0) Tweens.Tick();
        Time.Advance(realSeconds);
        if (Scenes.HasPendingLoad || Queue.Count > 0 || Pointer.HasInput || Keyboard.HasInput) Idle.Stir();
        Scenes.ApplyPendingLoad();
        Queue.Drain(Log);
        InputPhase?.Invoke();
        UpdateComponents();
        Scheduler.Tick();
        Tweens.Tick();
        if (_frameEndActions.Count > 0) Idle.Stir();
        foreach (var action in _frameEndActions.ToArray()) action();
        _frameEndActions.Clear();
        Preferences.SaveIfDirty();
        Pointer.EndFrame();
        Keyboard.EndFrame();
        Idle.FrameEnds();
    }

    /// <summary>
    /// Lets <paramref name="realSeconds"/> pass without running a frame when nothing would happen in it
    /// (<see cref="IdleFrames"/>); false when the frame must run.
    /// </summary>
    public bool TryPassIdleFrame(double realSeconds) => Idle.TryPass(realSeconds);

    /// <summary>
    /// Starts and updates the runnable components in creation order. Only those with an Update or a Start still
    /// to run are visited; the ones added meanwhile wait for the next frame.
    /// </summary>
    private void UpdateComponents()
    {
        var count = _frameComponents.Count;
        if (_frameBuffer.Length < count) _frameBuffer = new Component[Math.Max(count, _frameBuffer.Length * 2)];
        _frameComponents.CopyTo(_frameBuffer);
        var started = false;
        for (var i = 0; i < count; i++)
        {
            var c = _frameBuffer[i];
            if (!c.IsRunnable) continue;
            started |= c.RunStartIfNeeded();
            if (!c.HasUpdate || !c.IsRunnable) continue;
            if (c.DrawsOnly && Idle.IsDrawnRarely)
            {
                // Nobody draws this device: what only draws moves a few times a second.
                if (Time.Time - c.LastUpdateTime < IdleFrames.DrawSeconds) continue;
                c.LastUpdateTime = Time.Time;
            }
            c.RunUpdate();
            if (!c.FollowsChanges) Idle.Stir();
        }
        Array.Clear(_frameBuffer, 0, count);
        if (!started) return;
        Idle.Stir();
        _frameComponents.RemoveAll(DoneWithFrames);
    }

    /// <summary>Tells every component that the app was paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        using var _ = Enter();
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy) c.SafeCall(() => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Tells every component that the app is quitting, then saves the preferences.</summary>
    public void NotifyQuit()
    {
        using var _ = Enter();
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) c.SafeCall(c.OnApplicationQuit, "OnApplicationQuit");
        Preferences.Save();
    }

    /// <summary>The slot number of a single-instance type, the same on every device.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotTypes) - 1;
    }
}
