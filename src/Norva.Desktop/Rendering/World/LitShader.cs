using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering.World;

/// <summary>One compiled variant of the lit mesh shader, with its uniform locations looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _instanceTransform;
    private readonly int _texScale;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _specular;
    private readonly int _emission;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _highlight;
    private readonly int _pointCount;
    private readonly int _pointPos;
    private readonly int _pointColor;
    private readonly int _pointReach;
    private readonly Vector3[] _pos = new Vector3[MaxPointLights];
    private readonly Vector3[] _col = new Vector3[MaxPointLights];
    private readonly float[] _reach = new float[MaxPointLights];
    private readonly PointLightInfo[] _nearest = new PointLightInfo[MaxPointLights];

    /// <summary>Point lights the shader takes at once (lamps near the camera win).</summary>
    public const int MaxPointLights = 4;

    /// <summary>The shader with every feature in (the reference look).</summary>
    public LitShader()
        : this(LitFeatures.All)
    {
    }

    public LitShader(LitFeatures features)
        : this(Compile(features) ?? throw new InvalidOperationException("the lit shader did not compile (see the GL log above)"), features)
    {
    }

    private LitShader(Shader shader, LitFeatures features)
    {
        Shader = shader;
        Features = features;
        _instanceTransform = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _instanceTransform;
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _specular = Raylib.GetShaderLocation(Shader, "specular");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _highlight = Raylib.GetShaderLocation(Shader, "highlight");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointReach = Raylib.GetShaderLocation(Shader, "pointReach");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>The variant, or null when it did not compile (the GL says why in its log).</summary>
    public static LitShader? TryCreate(LitFeatures features) => Compile(features) is { } shader ? new LitShader(shader, features) : null;

    private static Shader? Compile(LitFeatures features)
    {
        var (vertex, fragment) = ShaderSource.Lit(features);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A program that fails to build comes back as raylib's default shader, which counts as valid.
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            return shader;
        }
        Raylib.UnloadShader(shader);
        return null;
    }

    public Shader Shader { get; }

    public LitFeatures Features { get; }

    /// <summary>One raylib material, refilled for every draw group.</summary>
    public Raylib_cs.Material Material;

    /// <param name="fogRange">Start and end of the fog; no fog when the end is not past the start.</param>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, FogParams(fogRange), ShaderUniformDataType.Vec2);
    }

    /// <summary>The fog as a line in distance: amount = distance * X + Y (clamped in the shader).</summary>
    internal static Vector2 FogParams(Vector2 range)
    {
        if (range.Y <= range.X)
        {
            return Vector2.Zero;
        }
        float scale = 1f / (range.Y - range.X);
        return new Vector2(scale, -range.X * scale);
    }

    /// <summary>Up to <see cref="MaxPointLights"/> point lights, nearest to <paramref name="eye"/> first.</summary>
    public void SetPointLights(IReadOnlyList<PointLightInfo> lights, Vector3 eye)
    {
        int count = 0;
        foreach (var l in lights.OrderBy(l => Vector3.DistanceSquared(l.Position, eye)).Take(MaxPointLights))
        {
            _nearest[count++] = l;
        }
        SetPointLights(_nearest.AsSpan(0, count), eye);
    }

    /// <summary>Exactly these lights (at most <see cref="MaxPointLights"/>); <paramref name="eye"/> is the frame's view position.</summary>
    public void SetPointLights(ReadOnlySpan<PointLightInfo> lights, Vector3 eye)
    {
        int count = Math.Min(lights.Length, MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            var l = lights[i];
            _pos[i] = l.Position - eye;
            _col[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _reach[i] = 1f / MathF.Max(l.Range, 0.01f);
        }
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointPos, _pos, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _pointColor, _col, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _pointReach, _reach, ShaderUniformDataType.Float, count);
        }
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
    }

    public void SetSurface(Raylib_cs.Color color, Texture2D texture, Vector2 texScale, float gloss, Vector3 emission, float highlight)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _specular, new Vector2(8f + 120f * gloss, gloss), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _highlight, highlight, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Until <see cref="EndPlainDraws"/>, meshes may go through raylib's plain DrawMesh with the
    /// identity transform: the model-transform attribute, with no array behind it, reads the
    /// identity from its default value, and raylib is kept from writing a model uniform there.
    /// Every variant reads the transform from the same attribute, so one default serves all.
    /// </summary>
    public void BeginPlainDraws()
    {
        int loc = _instanceTransform;
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        var column = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                column[k] = i == k ? 1f : 0f;
            }
            Rlgl.SetVertexAttributeDefault(loc + i, column, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    public void EndPlainDraws() => Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _instanceTransform;

    public void Dispose()
    {
        // The material's maps are ours; the shader is unloaded separately.
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
