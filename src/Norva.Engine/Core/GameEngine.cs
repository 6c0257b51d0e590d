namespace Norva.Engine.Core;

/// <summary>Where the engine keeps its files and what it starts with.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder of the preference store; null keeps the store in memory only.</summary>
    public string? DataDir { get; init; }

    /// <summary>Log file; null logs to the console sink only.</summary>
    public string? LogFile { get; init; }

    /// <summary>Show warnings, errors and promised lines on the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Mirror every log line, diagnostics included, to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Pretend the device has no network, whatever the interfaces say.</summary>
    public bool Offline { get; init; }
}

/// <summary>
/// The engine: owns the objects of the loaded scenes and runs the frame (see <see cref="Frame"/>
/// for its order).
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly List<GameObject> _objects = [];
    // Components that override each per-frame hook, in the order they were added: a city holds
    // thousands of renderers and colliders that no pass needs to look at.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private List<Component> _pendingStart = [];
    private List<Component> _startBatch = [];
    private readonly ListPool<GameObject> _objectLists = new();
    private readonly ListPool<Component> _componentLists = new();
    private List<IEngineSystem> _systems = [];
    private readonly List<GameObject> _buildCreated = [];
    private long _serial;
    private int _building;
    private float _fixedAccumulator;
    private bool _compactNeeded;
    private long _hierarchyVersion;
    private readonly Dictionary<Type, TypeFind> _typeFinds = [];

    // Objects by tag, in creation order, so a find by tag looks only at the few that carry it.
    // Untagged objects are most of a scene and are not listed.
    private readonly Dictionary<string, List<GameObject>> _tagged = new(StringComparer.Ordinal);

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log(Options.LogFile, Options.LogToConsole, Options.Verbose);
        try
        {
            // A folder another game holds throws here (DataFolderInUseException), before anything runs.
            Prefs = Options.DataDir is null ? PreferenceStore.InMemory(Log) : PreferenceStore.Open(Options.DataDir, Log);
        }
        catch
        {
            Log.Dispose();
            throw;
        }
        Time = new GameTime();
        Sequences = new SequenceScheduler(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Platform = new PlatformServices(Log) { ForceOffline = Options.Offline };
        Input = new InputState();
    }

    public EngineOptions Options { get; }

    public Log Log { get; }

    public PreferenceStore Prefs { get; }

    public GameTime Time { get; }

    public SequenceScheduler Sequences { get; }

    public DelayedCalls Delayed { get; }

    public SceneManager Scenes { get; }

    public PlatformServices Platform { get; }

    public InputState Input { get; }

    /// <summary>Objects in creation order, destroyed ones excluded.</summary>
    public IEnumerable<GameObject> AllObjects
    {
        get
        {
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                {
                    yield return o;
                }
            }
        }
    }

    /// <summary>
    /// Adds a system. At every moment of the frame the engine's own systems run first, in the
    /// order UI, physics, audio, however late each was created; other systems follow in the
    /// order they were added. Copy on write: a system created lazily from inside another
    /// system's hook (the first collider, spawned by a button) must not break the loop that is running.
    /// </summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        int rank = RankOf(system);
        int at = _systems.FindIndex(s => RankOf(s) > rank);
        var systems = new List<IEngineSystem>(_systems);
        systems.Insert(at < 0 ? systems.Count : at, system);
        _systems = systems;
    }

    private static int RankOf(IEngineSystem system) => system switch
    {
        UiSystem => 0,
        PhysicsWorld => 1,
        AudioSystem => 2,
        _ => 3,
    };

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    // ---- objects ----

    /// <summary>Creates an active object, under a parent when given.</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        if (parent is not null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot create {name} under the destroyed object {parent.Name}");
        }
        var go = new GameObject(this, name, _serial++) { SceneHandle = Scenes.BuildingHandle };
        if (_holding is { } held)
        {
            Hold(held, go);
        }
        else
        {
            _objects.Add(go);
            if (_building > 0)
            {
                _buildCreated.Add(go);
            }
        }
        if (parent is not null)
        {
            go.SetParent(parent, keepWorld: false);
        }
        return go;
    }

    /// <summary>True while <see cref="Frame"/> runs; work started between frames is due in the next one.</summary>
    internal bool InFrame { get; private set; }

    /// <summary>The frame a sequence or delayed call started in, or -1 between frames.</summary>
    internal int FrameMark => InFrame ? Time.FrameCount : -1;

    /// <summary>Keeps a root object and its children alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.Root.SetSceneRecursive(-1);

    /// <summary>
    /// Removes an object and its children at once: OnDisable (if active), then OnDestroy,
    /// parent before children, as for Awake.
    /// </summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        if (obj.ActiveInHierarchy)
        {
            OnHierarchyActiveChanged(obj, false);
        }
        DestroyRecursive(obj);
        obj.Parent?.RemoveChild(obj);
        obj.DetachFromParent();
        _compactNeeded = true;
    }

    private void DestroyRecursive(GameObject obj)
    {
        obj.IsDestroyed = true;
        NotifyDeactivated(obj);
        // OnDestroy may add or remove components and children: walk snapshots.
        var components = _componentLists.Rent(obj.Components);
        foreach (var c in components)
        {
            if (c.Awakened && !c.IsDestroyed)
            {
                SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
            }
            c.IsDestroyed = true;
        }
        _componentLists.Return(components);
        var children = _objectLists.Rent(obj.Children);
        foreach (var child in children)
        {
            if (!child.IsDestroyed)
            {
                DestroyRecursive(child);
            }
        }
        _objectLists.Return(children);
    }

    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The tag every object starts with.</summary>
    internal const string Untagged = "Untagged";

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag))
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Tagged(tag))
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                list.Add(o);
            }
        }
        return list;
    }

    /// <summary>The objects that may carry the tag, in creation order (all objects when the tag is not listed).</summary>
    private List<GameObject> Tagged(string tag)
    {
        if (tag is null || tag == Untagged)
        {
            return _objects;
        }
        return _tagged.TryGetValue(tag, out var list) ? list : [];
    }

    internal void TagChanged(GameObject o, string? old)
    {
        if (o.IsHeld)
        {
            // Listed when its scene is loaded.
            return;
        }
        if (old is not null && old != Untagged && _tagged.TryGetValue(old, out var was))
        {
            was.Remove(o);
        }
        var tag = o.Tag;
        if (tag is null || tag == Untagged || o.IsDestroyed)
        {
            return;
        }
        if (!_tagged.TryGetValue(tag, out var list))
        {
            list = [];
            _tagged.Add(tag, list);
        }
        // Tags are mostly set right after creation: the place is nearly always the end.
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > o.Serial)
        {
            at--;
        }
        list.Insert(at, o);
    }

    private void DropDestroyedTagged()
    {
        foreach (var list in _tagged.Values)
        {
            list.RemoveAll(static o => o.IsDestroyed);
        }
    }

    /// <summary>
    /// Bumped by every change that can alter what is active or which components an object has
    /// (activation, parenting, components added, destruction): answers kept from an older
    /// version are asked again.
    /// </summary>
    internal long HierarchyVersion => _hierarchyVersion;

    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>
    /// Bumped when a switch or a widget setting that the UI layout reads changes (enabled
    /// switches, rect placement, groups, canvas order); with the hierarchy version it tells the
    /// UI whether last frame's layout still holds.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>
    /// First component of the type (enabled or not) on an active object; objects in creation
    /// order, then the object's components in the order they were added.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var found = FoundOfType<T>();
        return found.Count > 0 ? (T)(object)found[0] : null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var found = FoundOfType<T>();
        var list = new List<T>(found.Count);
        foreach (var c in found)
        {
            list.Add((T)(object)c);
        }
        return list;
    }

    /// <summary>
    /// Every live component of the type on an active object, in find order. Game code asks for
    /// the same types every frame while the hierarchy rarely changes, so the answer is kept
    /// until the hierarchy version moves on.
    /// </summary>
    private List<Component> FoundOfType<T>() where T : class
    {
        if (!_typeFinds.TryGetValue(typeof(T), out var entry))
        {
            entry = new TypeFind();
            _typeFinds.Add(typeof(T), entry);
        }
        if (entry.Version == _hierarchyVersion)
        {
            return entry.Found;
        }
        var found = entry.Found;
        found.Clear();
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in o.ComponentList)
            {
                if (c is T && !c.IsDestroyed)
                {
                    found.Add(c);
                }
            }
        }
        entry.Version = _hierarchyVersion;
        return found;
    }

    private sealed class TypeFind
    {
        public long Version = -1;
        public readonly List<Component> Found = [];
    }

    /// <summary>Any object by name, active or not (for tools and tests, never for game rules).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    // ---- scene building ----

    /// <summary>
    /// Builds objects without waking them: components wake (Awake, OnEnable) in creation order
    /// when the outermost build ends, so a builder can wire fields before any code runs.
    /// </summary>
    public void Build(Action build)
    {
        _building++;
        try
        {
            build();
        }
        finally
        {
            _building--;
            if (_building == 0)
            {
                var created = _objectLists.Rent(_buildCreated);
                _buildCreated.Clear();
                WakeCreated(created);
                _objectLists.Return(created);
            }
        }
    }

    /// <summary>Wakes what a build made, in creation order, as far as it is active.</summary>
    private void WakeCreated(List<GameObject> created)
    {
        foreach (var o in created)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                Activate(o);
            }
        }
    }

    internal void Register(Component c)
    {
        if (c.GameObject.IsHeld)
        {
            // A scene prepared ahead: hooked and woken when it is loaded.
            _holding?.Components.Add(c);
            return;
        }
        Hook(c);
        var o = c.GameObject;
        if (_building > 0 || !o.ActiveInHierarchy)
        {
            return;
        }
        Wake(c);
        if (c.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (o.ActivationNotified)
        {
            foreach (var s in _systems)
            {
                s.ComponentAdded(c);
            }
        }
        else
        {
            NotifyActivated(o);
        }
    }

    private void Hook(Component c)
    {
        var hooks = c.Overrides;
        if ((hooks & Callbacks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & Callbacks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((hooks & Callbacks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
    }

    private void WakeObject(GameObject o)
    {
        var components = _componentLists.Rent(o.Components);
        foreach (var c in components)
        {
            // An Awake or OnEnable may switch the object off again: the rest wait for the next activation.
            if (!o.ActiveInHierarchy)
            {
                break;
            }
            Wake(c);
        }
        _componentLists.Return(components);
        if (o.ActiveInHierarchy && !o.ActivationNotified)
        {
            NotifyActivated(o);
        }
    }

    private void NotifyActivated(GameObject o)
    {
        o.ActivationNotified = true;
        foreach (var s in _systems)
        {
            s.ObjectActivated(o);
        }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Awakened)
        {
            c.Awakened = true;
            SafeCall(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            SafeCall(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started)
            {
                _pendingStart.Add(c);
            }
        }
    }

    private void Sleep(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool nowActive)
    {
        if (root.IsHeld)
        {
            // Nothing of a prepared scene has woken: it wakes as it stands when loaded.
            return;
        }
        if (nowActive)
        {
            if (_building > 0)
            {
                // Woken together with everything else when the build ends.
                _buildCreated.Add(root);
                return;
            }
            Activate(root);
        }
        else
        {
            Deactivate(root);
        }
    }

    private void Activate(GameObject o)
    {
        WakeObject(o);
        var children = _objectLists.Rent(o.Children);
        foreach (var child in children)
        {
            if (!o.ActiveInHierarchy)
            {
                break;
            }
            if (child.ActiveSelf && !child.IsDestroyed && child.Parent == o)
            {
                Activate(child);
            }
        }
        _objectLists.Return(children);
    }

    private void Deactivate(GameObject o)
    {
        Sequences.StopAllOn(o);
        var components = _componentLists.Rent(o.Components);
        foreach (var c in components)
        {
            Sleep(c);
        }
        _componentLists.Return(components);
        NotifyDeactivated(o);
        // Children that were already off on their own were not active to begin with.
        var children = _objectLists.Rent(o.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf && child.Parent == o)
            {
                Deactivate(child);
            }
        }
        _objectLists.Return(children);
    }

    private void NotifyDeactivated(GameObject o)
    {
        if (!o.ActivationNotified)
        {
            return;
        }
        o.ActivationNotified = false;
        foreach (var s in _systems)
        {
            s.ObjectDeactivated(o);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awakened || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled)
        {
            Wake(c);
        }
        else
        {
            Sleep(c);
        }
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="realStep"/> real seconds, always in this order, whatever
    /// was created first:
    /// <list type="number">
    /// <item>input: this frame's device state (which a system holding the screen may take,
    /// <see cref="IEngineSystem.BeforeFrame"/>), the time step, pending starts;</item>
    /// <item>UI routing: pointer and keys reach the widgets, clicks call their operations
    /// (systems' <see cref="IEngineSystem.BeginFrame"/>);</item>
    /// <item>physics: fixed steps of scaled time, each after the components' FixedUpdate, with
    /// their trigger and collision callbacks; then the exits of colliders that left meanwhile
    /// (<see cref="IEngineSystem.FixedStep"/>, <see cref="IEngineSystem.BeforeUpdate"/>);</item>
    /// <item>Update of every enabled component on an active object;</item>
    /// <item>timed sequences that are due;</item>
    /// <item>delayed calls that are due;</item>
    /// <item>LateUpdate (cameras follow here);</item>
    /// <item>end of frame: systems' <see cref="IEngineSystem.EndFrame"/>, then a requested scene
    /// load, the store's writes, and the frame count.</item>
    /// </list>
    /// At each moment the systems run in the order <see cref="AddSystem"/> gives.
    /// </summary>
    public void Frame(float realStep)
    {
        InFrame = true;
        try
        {
            RunFrame(realStep);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(float realStep)
    {
        Input.BeginFrame();
        foreach (var s in _systems)
        {
            s.BeforeFrame();
        }
        Time.Advance(realStep);
        RunPendingStarts();
        foreach (var s in _systems)
        {
            s.BeginFrame();
        }

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedStep - 1e-6f && steps < GameTime.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            steps++;
            ForEachLive(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");
            foreach (var s in _systems)
            {
                s.FixedStep(GameTime.FixedStep);
            }
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && _fixedAccumulator > GameTime.FixedStep)
        {
            // Behind by more than the cap allows: let the lost time go rather than spiral.
            _fixedAccumulator = 0f;
        }

        RunPendingStarts();
        foreach (var s in _systems)
        {
            s.BeforeUpdate();
        }
        ForEachLive(_updaters, static c => c.Update(), "Update");
        Sequences.Tick(Time.DeltaTime);
        Delayed.Tick(Time.DeltaTime);
        ForEachLive(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");
        foreach (var s in _systems)
        {
            s.EndFrame();
        }
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        Scenes.ApplyPendingLoad();
        if (_compactNeeded)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            DropDestroyedTagged();
            DropDestroyedComponents();
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _compactNeeded = false;
        }
        Prefs.EndOfFrame();
        Input.EndFrame();
        Time.EndFrame();
    }

    private bool _starting;

    /// <summary>
    /// Runs the Start of every component still waiting for it (a scene loaded since the last
    /// frame, a component just added), so whatever happens next meets a started scene. Does
    /// nothing when called from inside a Start.
    /// </summary>
    internal void StartPendingNow()
    {
        if (!_starting)
        {
            RunPendingStarts();
        }
    }

    private void RunPendingStarts()
    {
        _starting = true;
        try
        {
            RunPendingStartBatches();
        }
        finally
        {
            _starting = false;
        }
    }

    private void RunPendingStartBatches()
    {
        // Starts may wake components that also need starting this frame: swap buffers until none are left.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled)
                {
                    continue;
                }
                c.Started = true;
                SafeCall(c, static x => x.Start(), "Start");
            }
            _startBatch.Clear();
        }
    }

    private void DropDestroyedComponents()
    {
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    private void ForEachLive(List<Component> hooked, Action<Component> call, string what)
    {
        // Components added during this pass wait for the next frame.
        int count = hooked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = hooked[i];
            if (c.Started && c.EnabledCalled && !c.IsDestroyed && c.Enabled)
            {
                SafeCall(c, call, what);
            }
        }
    }

    /// <summary>A fault in one component's step is logged and stops only that step.</summary>
    internal void SafeCall(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {c} failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }

    internal void UnloadSceneObjects()
    {
        // An OnDisable or OnDestroy may create objects of the old scene while it goes: sweep again.
        bool destroyedAny = true;
        for (int pass = 0; destroyedAny && pass < 8; pass++)
        {
            destroyedAny = false;
            var all = _objectLists.Rent(_objects);
            foreach (var o in all)
            {
                if (!o.IsDestroyed && o.Parent is null && o.SceneHandle != -1)
                {
                    Destroy(o);
                    destroyedAny = true;
                }
            }
            _objectLists.Return(all);
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
        DropDestroyedTagged();
        DropDestroyedComponents();
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        // Kept answers would hold the old scene's components alive.
        _typeFinds.Clear();
        _fixedAccumulator = 0f;
        foreach (var s in _systems)
        {
            s.SceneUnloaded();
        }
    }

    public void Dispose()
    {
        // Systems and the store may still log while they shut down.
        foreach (var s in _systems)
        {
            (s as IDisposable)?.Dispose();
        }
        Prefs.Dispose();
        Log.Dispose();
    }
}
