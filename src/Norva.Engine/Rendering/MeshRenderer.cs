using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>How a renderer takes its light probes; the game uses CustomProvided to flash a hit object.</summary>
public enum LightProbeUsage
{
    Off,
    CustomProvided,
}

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private int _cachedVersion = -1;
    private Matrix4x4 _cachedWorld;
    private Mesh? _mesh;
    private Mesh? _farMesh;
    private Material? _material;
    private LightProbeUsage _lightProbeUsage = LightProbeUsage.Off;
    private bool _isStatic;
    private bool _occluder;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Change(ref _mesh, value);
    }

    /// <summary>
    /// A coarser mesh of the same thing, drawn in its stead from afar (where the window draws
    /// a lower level of detail); null draws <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set => Change(ref _farMesh, value);
    }

    public Material? Material
    {
        get => _material;
        set => Change(ref _material, value);
    }

    /// <summary>CustomProvided draws the object highlighted.</summary>
    public LightProbeUsage LightProbeUsage
    {
        get => _lightProbeUsage;
        set
        {
            if (_lightProbeUsage != value)
            {
                _lightProbeUsage = value;
                StaticChanged();
            }
        }
    }

    /// <summary>Never moves after the scene is built: the window may merge it into a batch.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
            {
                return;
            }
            var registry = ((IRegistered)this).Slot >= 0 ? RenderRegistry.Of(Engine) : null;
            registry?.Remove(this);
            _isStatic = value;
            registry?.Add(this);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A solid, opaque box that fills its mesh's bounds (a building): the window may skip static
    /// scenery that stands wholly behind it.
    /// </summary>
    public bool Occluder
    {
        get => _occluder;
        set
        {
            if (_occluder != value)
            {
                _occluder = value;
                StaticChanged();
            }
        }
    }

    int IRegistered.Slot { get; set; } = -1;

    /// <summary>The transform and material versions the last gather of static scenery saw (see <see cref="RenderQueue"/>).</summary>
    internal (int Transform, int Material) Gathered;

    /// <summary>Object to world (row vectors), recomputed only when the transform or an ancestor's changed.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != _cachedVersion)
            {
                _cachedWorld = t.LocalToWorld;
                _cachedVersion = t.Version;
            }
            return _cachedWorld;
        }
    }

    protected internal override void OnEnable()
    {
        _cachedVersion = -1;
        RenderRegistry.Of(Engine).Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);

    private void Change<T>(ref T field, T value) where T : class?
    {
        if (!ReferenceEquals(field, value))
        {
            field = value;
            StaticChanged();
        }
    }

    // Static scenery is gathered once and kept: a change to one of its renderers has it gathered again.
    private void StaticChanged()
    {
        if (_isStatic && ((IRegistered)this).Slot >= 0)
        {
            RenderRegistry.Of(Engine).StaticChanged();
        }
    }
}
