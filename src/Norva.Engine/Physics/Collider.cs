using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Engine.Physics;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or above it,
/// the shape moves with that body; without one it is static, placed at the object's world pose
/// and moved only when code moves the object. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Triggers report enter, stay and exit and take no part in contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Friction of a static collider's surface. Contacts take the larger of the two sides'
    /// values, so the default 0 lets the moving body's <see cref="Rigidbody.Friction"/> decide.
    /// Colliders on a rigid body use the body's value.
    /// </summary>
    public float Friction { get; set; }

    /// <summary>Bounciness of a static collider's surface (the larger side wins, as for friction).</summary>
    public float Restitution { get; set; }

    /// <summary>The rigid body that carries this collider: on this object or the nearest parent; null if static.</summary>
    public Rigidbody? AttachedRigidbody => GameObject?.GetComponentInParent<Rigidbody>();

    internal PhysicsWorld? World { get; set; }

    /// <summary>Stable order of colliders: object creation order, then place on the object.</summary>
    internal long SortKey { get; set; }

    /// <summary>Shapes in the world (or, for triggers, held by the bridge) while attached.</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    internal bool IsAttached { get; set; }

    /// <summary>Enabled in the bridge's eyes: set on enable, cleared on disable (even while a step defers the removal).</summary>
    internal bool Registered { get; set; }

    internal bool AttachedAsTrigger { get; set; }

    internal bool NeedsRebuild { get; set; }

    /// <summary>Body the shapes were attached to when attached as a solid on a rigid body.</summary>
    internal Rigidbody? Owner { get; set; }

    /// <summary>Own static body of a solid collider without a rigid body.</summary>
    internal JBody? StaticBody { get; set; }

    internal int SeenVersion { get; set; }

    internal Vector3 SeenScale { get; set; }

    /// <summary>Pose relative to the owner body when the shapes were built.</summary>
    internal Vector3 RelativePosition { get; set; }

    internal Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

    /// <summary>Adds this collider's shapes, built in a frame where the collider sits at <paramref name="offset"/> / <paramref name="rotation"/>, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Dimensions changed: the bridge rebuilds the shapes before the next step or query.</summary>
    protected void ShapeChanged() => World?.MarkShapeDirty(this);

    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Wraps a shape built around the origin so it sits at an offset and rotation in its body.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = Math.Abs(rotation.W) < 1f - 1e-7f;
        if (!turned && offset.LengthSquared() < 1e-12f)
        {
            return shape;
        }
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ());
        var t = offset.ToJ();
        return new TransformedShape(shape, t, m);
    }

    /// <summary>A local point of the collider expressed in the frame given by offset/rotation.</summary>
    internal static Vector3 InFrame(Vector3 local, Vector3 offset, Quaternion rotation) => offset + Vector3.Transform(local, rotation);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), InFrame(Center * scale, offset, rotation), rotation));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float r = Math.Max(Math.Abs(_radius) * JitterMath.MaxComponent(Vector3.Abs(scale)), 1e-4f);
        into.Add(Place(new SphereShape(r), InFrame(Center * scale, offset, rotation), rotation));
    }
}

/// <summary>Axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        (float along, float across, Quaternion turn) = _direction switch
        {
            CapsuleDirection.X => (a.X, Math.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleDirection.Z => (a.Z, Math.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (a.Y, Math.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = Math.Max(Math.Abs(_radius) * across, 1e-4f);
        float length = Math.Max(Math.Abs(_height) * along - 2f * r, 0f);
        into.Add(Place(new CapsuleShape(r, length), InFrame(Center * scale, offset, rotation), rotation * turn));
    }
}

/// <summary>
/// A convex piece given by its corner points in local space (a ramp, a wedge, a rock): the
/// shape is the hull of the points. Works on moving bodies as well as static ones.
/// </summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = [];

    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            _points = [.. value];
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_points.Length < 4)
        {
            Log.Error($"convex collider on {GameObject.Name} needs at least 4 points, has {_points.Length}; it is left out of physics");
            return;
        }
        var pts = new Jitter2.LinearMath.JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = InFrame((_points[i] + Center) * scale, offset, rotation).ToJ();
        }
        into.Add(new PointCloudShape(pts));
    }
}

/// <summary>
/// Static triangles (terrain, road surfaces, ramps). Triangles collide from their front face
/// only: counter-clockwise seen from the side things come from. Only static: on an object
/// with a rigid body above it the mesh is left out with a log line (use convex pieces there).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the triangles: three indices into the vertex list per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        _vertices = [.. vertices];
        _indices = [.. indices];
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0)
        {
            return;
        }
        if (_indices.Length % 3 != 0)
        {
            Log.Error($"mesh collider on {GameObject.Name}: {_indices.Length} indices is not a whole number of triangles; it is left out of physics");
            return;
        }
        foreach (int i in _indices)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                Log.Error($"mesh collider on {GameObject.Name}: index {i} is outside its {_vertices.Length} vertices; it is left out of physics");
                return;
            }
        }
        var verts = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = InFrame((_vertices[i] + Center) * scale, offset, rotation).ToJ();
        }
        Jitter2.Collision.Shapes.TriangleMesh mesh;
        try
        {
            mesh = new Jitter2.Collision.Shapes.TriangleMesh(verts.AsSpan(), _indices.AsSpan(), ignoreDegenerated: true);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"mesh collider on {GameObject.Name} could not be built: {ex.Message}");
            return;
        }
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
