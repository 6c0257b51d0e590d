namespace Norva.Engine.Core;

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
