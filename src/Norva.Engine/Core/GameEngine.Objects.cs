namespace Norva.Engine.Core;

public sealed partial class GameEngine
{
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

    /// <summary>
    /// What a find looks through: the loaded objects, or, while a scene is built ahead, what a
    /// build at its load would see (the objects kept across loads, then the ones being built),
    /// so a builder that looks up what it made finds it and never the scene on screen.
    /// </summary>
    private List<GameObject> Searched()
    {
        if (_holding is not { } held)
        {
            return _objects;
        }
        _heldSearch.Clear();
        foreach (var o in _objects)
        {
            if (o.SceneHandle == -1)
            {
                _heldSearch.Add(o);
            }
        }
        _heldSearch.AddRange(held.Objects);
        return _heldSearch;
    }

    private readonly List<GameObject> _heldSearch = [];

    public GameObject? Find(string name)
    {
        foreach (var o in Searched())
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
        if (tag is null || tag == Untagged || _holding is not null)
        {
            return Searched();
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
        if (entry.Version == _hierarchyVersion && _holding is null)
        {
            return entry.Found;
        }
        var found = entry.Found;
        found.Clear();
        foreach (var o in Searched())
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
        // An answer about a scene being built ahead is not kept for the scene on screen.
        entry.Version = _holding is null ? _hierarchyVersion : -1;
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
        foreach (var o in Searched())
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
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
}
