using System.Collections;

namespace Norva.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the lifecycle moments in this
/// order: Awake (once, when first active), OnEnable/OnDisable (each activation change),
/// Start (once, before the first Update), Update and LateUpdate each frame, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _isDestroyed;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    public GameTime Time => GameObject.Engine.Time;

    public Log Log => GameObject.Engine.Log;

    public PreferenceStore Prefs => GameObject.Engine.Prefs;

    public SceneManager Scenes => GameObject.Engine.Scenes;

    internal bool Awakened { get; set; }

    internal Callbacks Overrides { get; private set; }

    internal bool Started { get; set; }

    /// <summary>True between OnEnable and OnDisable, so the two always pair up.</summary>
    internal bool EnabledCalled { get; set; }

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            GameObject?.Engine.HierarchyChanged();
        }
    }

    /// <summary>The per-component switch; a disabled component gets no Update and no physics callback.</summary>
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
            GameObject?.Engine.LayoutChanged();
            // A configured instance may be switched off before it is added to an object.
            GameObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy;

    /// <summary>Sets a field that the UI layout reads, so the next layout knows to run again.</summary>
    private protected void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        GameObject?.Engine.LayoutChanged();
    }

    internal void Bind(GameObject owner)
    {
        GameObject = owner;
        Overrides = CallbackTable.For(GetType());
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>Called once per physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger volume of this object (or of a collider this body carries).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Each physics step while another collider stays inside.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact started.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed sequence. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => sequence.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls one of this component's own parameterless operations by name after some game seconds.</summary>
    public void Invoke(string operation, float delaySeconds) => Engine.Delayed.Schedule(this, operation, delaySeconds);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}
