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
/// grouped by (mesh, material), static scenery apart from the rest, and particle emitters. <see cref="Gather"/> reads the scene
/// without changing it and reuses its lists, so one queue should live as long as the window.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>Used where a renderer has a mesh but no material.</summary>
    public static readonly Material DefaultMaterial = new("default") { Color = new Color(0.8f, 0.8f, 0.8f) };

    private readonly GameEngine _engine;
    private readonly BatchSet _moving = new();
    private readonly BatchSet _static = new();
    private int _staticEpoch = -1;
    private int _staticCount;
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

    /// <summary>Non-empty batches of the renderers that are not static, in the order their first renderer was seen.</summary>
    public IReadOnlyList<RenderBatch> Batches => _moving.Live;

    /// <summary>
    /// Non-empty batches of the static renderers. They are gathered again only when something in
    /// them changed (a renderer came, went, moved or changed its mesh or material), and
    /// <see cref="StaticVersion"/> then moves on; otherwise they are the same lists as before.
    /// </summary>
    public IReadOnlyList<RenderBatch> StaticBatches => _static.Live;

    /// <summary>Counts the gathers of <see cref="StaticBatches"/>.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Enabled emitters with live particles; read each one's Particles and ColorAt.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Renderers in this frame's batches, static ones included.</summary>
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
        if (StaticChanged(registry))
        {
            GatherStatics(registry);
        }
        InstanceCount = _staticCount + Fill(registry.Renderers, _moving);
    }

    /// <summary>
    /// Whether the static scenery changed since it was last gathered: a renderer came, went or
    /// changed what it draws (counted by the registry), or one of them was moved or had its
    /// material changed (seen here by versions, without gathering anything).
    /// </summary>
    private bool StaticChanged(RenderRegistry registry)
    {
        if (registry.StaticEpoch != _staticEpoch)
        {
            return true;
        }
        var statics = registry.Statics;
        for (int i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            if (r.Gathered != (r.Transform.Version, r.Material?.Version ?? 0))
            {
                return true;
            }
        }
        return false;
    }

    private void GatherStatics(RenderRegistry registry)
    {
        _staticEpoch = registry.StaticEpoch;
        var statics = registry.Statics;
        for (int i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            r.Gathered = (r.Transform.Version, r.Material?.Version ?? 0);
        }
        _staticCount = Fill(statics, _static);
        StaticVersion++;
    }

    /// <summary>Fills the set's batches from the renderers; returns how many were gathered.</summary>
    private static int Fill(RenderRegistry.Slots<MeshRenderer> renderers, BatchSet set)
    {
        foreach (var b in set.All)
        {
            b.InstanceList.Clear();
        }
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled)
            {
                continue;
            }
            var material = r.Material ?? DefaultMaterial;
            if (!set.ByKey.TryGetValue((mesh, material), out var batch))
            {
                batch = new RenderBatch(mesh, material);
                set.ByKey.Add((mesh, material), batch);
                set.All.Add(batch);
            }
            batch.InstanceList.Add(new RenderInstance(r.WorldMatrix, r.LightProbeUsage, r.IsStatic, r));
            count++;
        }
        set.Live.Clear();
        bool stale = false;
        foreach (var b in set.All)
        {
            if (b.InstanceList.Count > 0)
            {
                set.Live.Add(b);
            }
            else
            {
                stale = true;
            }
        }
        if (stale)
        {
            // Let go of meshes and materials no longer drawn (an unloaded scene's).
            foreach (var b in set.All)
            {
                if (b.InstanceList.Count == 0)
                {
                    set.ByKey.Remove((b.Mesh, b.Material));
                }
            }
            set.All.RemoveAll(static b => b.InstanceList.Count == 0);
        }
        return count;
    }

    /// <summary>Batches by (mesh, material), kept from gather to gather; Live are the non-empty ones in the order first seen.</summary>
    private sealed class BatchSet
    {
        public readonly Dictionary<(Mesh, Material), RenderBatch> ByKey = [];
        public readonly List<RenderBatch> All = [];
        public readonly List<RenderBatch> Live = [];
    }
}
