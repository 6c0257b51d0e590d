namespace Norva.Engine.Scenes;

/// <summary>One entry of the build list: a name and the code that builds the scene's objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameEngine> Build);

/// <summary>
/// The build list and scene loading. A load replaces every object not marked to survive;
/// it is requested during a frame and happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _buildList = [];
    private int? _pending;
    private int _handleCounter;
    private (int Index, GameEngine.HeldScene Scene)? _prepared;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Build index of the loaded scene, -1 before the first load.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public string CurrentName => CurrentIndex >= 0 ? _buildList[CurrentIndex].Name : "";

    /// <summary>Counts completed loads, so tools can wait for "a new scene".</summary>
    public int LoadCount { get; private set; }

    public bool HasPendingLoad => _pending.HasValue;

    /// <summary>Handle given to objects created now: the scene being built or the current one.</summary>
    internal int BuildingHandle { get; private set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<SceneDefinition>? Loaded;

    /// <summary>Adds a scene at the end of the build list and returns its index.</summary>
    public int Register(string name, Action<GameEngine> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene {name} is already in the build list", nameof(name));
        }
        _buildList.Add(new SceneDefinition(name, build));
        return _buildList.Count - 1;
    }

    /// <summary>Puts a scene at a given build index, filling any gap with empty scenes.</summary>
    public void RegisterAt(int index, string name, Action<GameEngine> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        int existing = IndexOf(name);
        if (existing >= 0 && existing != index)
        {
            throw new ArgumentException($"scene {name} is already in the build list at {existing}", nameof(name));
        }
        while (_buildList.Count <= index)
        {
            _buildList.Add(new SceneDefinition($"empty{_buildList.Count}", static _ => { }));
        }
        _buildList[index] = new SceneDefinition(name, build);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            _engine.Log.Error($"scene index {index} is not in the build list");
            return;
        }
        _pending = index;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"scene {name} is not in the build list");
            return;
        }
        _pending = index;
    }

    public void ReloadScene()
    {
        if (CurrentIndex < 0)
        {
            _engine.Log.Error("no scene is loaded to reload");
            return;
        }
        _pending = CurrentIndex;
    }

    /// <summary>Loads now, outside the frame loop (start-up, tools).</summary>
    public void LoadImmediately(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"scene {name} is not in the build list", nameof(name));
        }
        DoLoad(index);
    }

    public void LoadImmediately(int index)
    {
        // Checked before anything is unloaded, so a bad index leaves the running scene alone.
        if (index < 0 || index >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "scene index is not in the build list");
        }
        DoLoad(index);
    }

    /// <summary>
    /// Builds a scene now, ahead of its load, without waking or showing any of it: the next load
    /// of that scene takes what was built instead of building it then, so a hand-over announced
    /// in advance (the splash opening the menu) costs little when it comes. A load of another
    /// scene drops it. Building a different scene ahead drops the one held before.
    /// </summary>
    public void Prepare(int index)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            _engine.Log.Error($"scene index {index} is not in the build list");
            return;
        }
        if (_prepared?.Index == index)
        {
            return;
        }
        DropPrepared();
        var def = _buildList[index];
        try
        {
            _prepared = (index, _engine.BuildHeld(() => def.Build(_engine), ++_handleCounter));
        }
        catch (Exception ex)
        {
            // Its load will build it again and say what fails.
            _engine.Log.Error($"scene {def.Name} failed to build ahead: {ex.Message}", ex);
        }
    }

    /// <summary>Index of the scene built ahead, or -1.</summary>
    public int PreparedIndex => _prepared?.Index ?? -1;

    /// <summary>
    /// The objects of the scene built ahead, in creation order (empty when none is): for a
    /// renderer to make its copies of their meshes and pictures before the scene shows. Read only.
    /// </summary>
    public IReadOnlyList<GameObject> PreparedObjects => _prepared?.Scene.Objects ?? (IReadOnlyList<GameObject>)[];

    private void DropPrepared()
    {
        if (_prepared is { } p)
        {
            _prepared = null;
            _engine.Drop(p.Scene);
        }
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is int index)
        {
            _pending = null;
            DoLoad(index);
        }
    }

    private void DoLoad(int index)
    {
        GameEngine.HeldScene? held = null;
        if (_prepared is { } p && p.Index == index)
        {
            held = p.Scene;
            _prepared = null;
        }
        DropPrepared();
        _engine.UnloadSceneObjects();
        _engine.RenderSettings.Reset();
        CurrentIndex = index;
        var def = _buildList[index];
        if (held is not null)
        {
            BuildingHandle = held.Handle;
            _engine.Adopt(held);
        }
        else
        {
            BuildingHandle = ++_handleCounter;
            try
            {
                _engine.Build(() => def.Build(_engine));
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"scene {def.Name} failed to build: {ex.Message}", ex);
            }
        }
        LoadCount++;
        Loaded?.Invoke(def);
    }
}
