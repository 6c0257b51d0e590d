using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>The viewpoint of a frame.</summary>
public readonly record struct CameraView(
    Camera Source,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Matrix4x4 View)
{
    /// <summary>Perspective projection for a window of the given width over height (row vectors).</summary>
    public Matrix4x4 Projection(float aspect) => Source.ProjectionMatrix(aspect);
}

/// <summary>A directional light: it shines along <see cref="Direction"/> (unit, world space).</summary>
public readonly record struct DirectionalLightInfo(Vector3 Direction, Color Color, float Intensity);

public readonly record struct PointLightInfo(Vector3 Position, Color Color, float Intensity, float Range);

/// <summary>One drawn copy of a mesh.</summary>
public readonly record struct RenderInstance(Matrix4x4 World, LightProbeUsage LightProbeUsage, bool IsStatic, MeshRenderer Renderer)
{
    /// <summary>Drawn highlighted (a hit object flashing).</summary>
    public bool Highlighted => LightProbeUsage == LightProbeUsage.CustomProvided;
}

/// <summary>Every copy of one mesh with one material this frame, for one instanced draw.</summary>
public sealed class RenderBatch
{
    internal readonly List<RenderInstance> InstanceList = [];

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public IReadOnlyList<RenderInstance> Instances => InstanceList;

    /// <summary>The same without an enumerator; valid until the next gather.</summary>
    public ReadOnlySpan<RenderInstance> InstanceSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(InstanceList);

    public int Count => InstanceList.Count;
}

/// <summary>
/// What the window draws of the 3D world this frame: camera, lights, sky and fog, mesh batches
/// grouped by (mesh, material), and particle emitters. <see cref="Gather"/> reads the scene
/// without changing it and reuses its lists, so one queue should live as long as the window.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>Used where a renderer has a mesh but no material.</summary>
    public static readonly Material DefaultMaterial = new("default") { Color = new Color(0.8f, 0.8f, 0.8f) };

    private readonly GameEngine _engine;
    private readonly Dictionary<(Mesh, Material), RenderBatch> _batchByKey = [];
    private readonly List<RenderBatch> _allBatches = [];
    private readonly List<RenderBatch> _batches = [];
    private readonly List<DirectionalLightInfo> _directional = [];
    private readonly List<PointLightInfo> _point = [];
    private readonly List<ParticleEmitter> _emitters = [];

    public RenderQueue(GameEngine engine) => _engine = engine;

    /// <summary>The current camera's view; null when no enabled camera is active (draw the clear colour only).</summary>
    public CameraView? Camera { get; private set; }

    public IReadOnlyList<DirectionalLightInfo> DirectionalLights => _directional;

    public IReadOnlyList<PointLightInfo> PointLights => _point;

    public RenderSettings Settings => _engine.RenderSettings;

    public SkyMaterial? Sky { get; private set; }

    /// <summary>The sky's turn about the vertical axis, degrees (its "_Rotation" float).</summary>
    public float SkyRotation { get; private set; }

    /// <summary>Non-empty batches in the order their first renderer was seen.</summary>
    public IReadOnlyList<RenderBatch> Batches => _batches;

    /// <summary>Enabled emitters with live particles; read each one's Particles and ColorAt.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Renderers gathered this frame.</summary>
    public int InstanceCount { get; private set; }

    public void Gather()
    {
        var registry = RenderRegistry.Of(_engine);
        GatherCamera();
        GatherLights(registry);
        Sky = _engine.RenderSettings.Skybox;
        SkyRotation = Sky?.GetFloat(SkyMaterial.RotationProperty) ?? 0f;
        GatherRenderers(registry);
        _emitters.Clear();
        var emitters = registry.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.IsActiveAndEnabled && e.Particles.Count > 0)
            {
                _emitters.Add(e);
            }
        }
    }

    private void GatherCamera()
    {
        var cam = Norva.Engine.Rendering.Camera.Current(_engine);
        if (cam is null)
        {
            Camera = null;
            return;
        }
        var t = cam.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Camera = new CameraView(cam, pos, rot, forward, up, cam.FieldOfView, cam.NearClip, cam.FarClip,
            Matrix4x4.CreateLookAt(pos, pos + forward, up));
    }

    private void GatherLights(RenderRegistry registry)
    {
        _directional.Clear();
        _point.Clear();
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
            {
                continue;
            }
            if (l.Type == LightType.Directional)
            {
                _directional.Add(new DirectionalLightInfo(l.Transform.Forward, l.Color, l.Intensity));
            }
            else
            {
                _point.Add(new PointLightInfo(l.Transform.Position, l.Color, l.Intensity, l.Range));
            }
        }
    }

    private void GatherRenderers(RenderRegistry registry)
    {
        foreach (var b in _allBatches)
        {
            b.InstanceList.Clear();
        }
        int count = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled)
            {
                continue;
            }
            var material = r.Material ?? DefaultMaterial;
            if (!_batchByKey.TryGetValue((mesh, material), out var batch))
            {
                batch = new RenderBatch(mesh, material);
                _batchByKey.Add((mesh, material), batch);
                _allBatches.Add(batch);
            }
            batch.InstanceList.Add(new RenderInstance(r.WorldMatrix, r.LightProbeUsage, r.IsStatic, r));
            count++;
        }
        InstanceCount = count;
        _batches.Clear();
        bool stale = false;
        foreach (var b in _allBatches)
        {
            if (b.InstanceList.Count > 0)
            {
                _batches.Add(b);
            }
            else
            {
                stale = true;
            }
        }
        if (stale)
        {
            // Let go of meshes and materials no longer drawn (an unloaded scene's).
            foreach (var b in _allBatches)
            {
                if (b.InstanceList.Count == 0)
                {
                    _batchByKey.Remove((b.Mesh, b.Material));
                }
            }
            _allBatches.RemoveAll(static b => b.InstanceList.Count == 0);
        }
    }
}
