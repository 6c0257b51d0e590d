using System.Numerics;

namespace Norva.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, transform, ordered children and components. Activation
/// switches an object together with all its children; inactive objects are found by no lookup.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _isDestroyed;
    private string _tag = GameEngine.Untagged;

    // ActiveInHierarchy as of the engine's hierarchy version in _activeVersion; finds ask it for
    // every object every frame, and walking to the root each time adds up in a deep city.
    private bool _activeCached;
    private long _activeVersion = -1;

    internal GameObject(GameEngine engine, string name, long serial)
    {
        Engine = engine;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }
            var old = _tag;
            _tag = value;
            Engine.TagChanged(this, old);
        }
    }

    /// <summary>Free integer for renderers and physics (e.g. a collision layer); the engine ignores it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    /// <summary>Creation order, the stable order of every find.</summary>
    internal long Serial { get; }

    /// <summary>Scene this object belongs to; -1 once marked to survive scene loads.</summary>
    internal int SceneHandle { get; set; }

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            Engine.HierarchyChanged();
        }
    }

    /// <summary>Part of a scene built ahead and not loaded yet: no find, system or frame sees it.</summary>
    internal bool IsHeld { get; set; }

    /// <summary>Engine systems have been told this object is active (and not told otherwise since).</summary>
    internal bool ActivationNotified { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            long version = Engine.HierarchyVersion;
            if (_activeVersion != version)
            {
                _activeCached = _activeSelf && !_isDestroyed && (Parent?.ActiveInHierarchy ?? true);
                _activeVersion = version;
            }
            return _activeCached;
        }
    }

    public IReadOnlyList<GameObject> Children => _children;

    internal List<GameObject> ChildList => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a list, so engine loops enumerate without boxing.</summary>
    internal List<Component> ComponentList => _components;

    public GameObject GetChild(int index) => _children[index];

    /// <summary>Direct child by name, active or not; a path with '/' walks down several levels.</summary>
    public GameObject? FindChild(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Top of the hierarchy this object is in.</summary>
    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Engine.HierarchyChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.OnHierarchyActiveChanged(this, isActive);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (a configured instance).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.GameObject is not null)
        {
            throw new InvalidOperationException($"component {c.GetType().Name} already belongs to {c.GameObject.Name}");
        }
        c.Bind(this);
        _components.Add(c);
        Engine.HierarchyChanged();
        Engine.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>First component of the type on this object or below, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        list.AddRange(GetComponents<T>());
        foreach (var child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object's component, or the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Reparents; with keepWorld the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot put {Name} under the destroyed object {parent.Name}");
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot put {Name} under its own descendant {parent!.Name}");
            }
        }
        Vector3 worldPos = Transform.Position;
        Quaternion worldRot = Transform.Rotation;
        Vector3 worldScale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Engine.HierarchyChanged();
        if (parent is not null && SceneHandle != parent.SceneHandle)
        {
            SetSceneRecursive(parent.SceneHandle);
        }
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            Transform.LocalScale = parent is null ? worldScale : SafeDivide(worldScale, parent.Transform.LossyScale);
        }
        else
        {
            Transform.Touch();
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.OnHierarchyActiveChanged(this, isActive);
        }
    }

    // A zero-scaled parent cannot give its child any world size back; keep the local one.
    private Vector3 SafeDivide(Vector3 world, Vector3 parentScale) => new(
        parentScale.X != 0f ? world.X / parentScale.X : Transform.LocalScale.X,
        parentScale.Y != 0f ? world.Y / parentScale.Y : Transform.LocalScale.Y,
        parentScale.Z != 0f ? world.Z / parentScale.Z : Transform.LocalScale.Z);

    internal void SetSceneRecursive(int handle)
    {
        SceneHandle = handle;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(handle);
        }
    }

    internal void RemoveChild(GameObject child) => _children.Remove(child);

    internal void DetachFromParent()
    {
        Parent = null;
        Engine.HierarchyChanged();
    }

    public override string ToString() => Name;
}
