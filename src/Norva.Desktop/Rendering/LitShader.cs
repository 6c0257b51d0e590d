/*
 * Compiles the shader that meshes are drawn with and feeds it its inputs. SetFrame and
 * SetPointLights write the values shared by the whole scene, and SetSurface writes those of the
 * next group of draws; a uniform keeps its value until it is written again, so each draw sees
 * whatever was set last. Model matrices arrive through a vertex attribute, and BeginPlainDraws and
 * EndPlainDraws bracket the draws that supply no such array. Construction, use and Dispose all
 * need the GL context current.
 */
using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>The lit mesh shader with its uniform locations looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _instanceTransform;
    private readonly int _texScale;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _gloss;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _highlight;
    private readonly int _pointCount;
    private readonly int _pointPos;
    private readonly int _pointColor;
    private readonly int _pointRange;
    /// <summary>
    /// Scratch arrays reused by each SetPointLights call; entries past the current count keep older
    /// lights and are not uploaded.
    /// </summary>
    private readonly Vector3[] _pos = new Vector3[MaxPointLights];
    private readonly Vector3[] _col = new Vector3[MaxPointLights];
    private readonly float[] _range = new float[MaxPointLights];

    /// <summary>Point lights the shader takes at once (lamps near the camera win).</summary>
    public const int MaxPointLights = 4;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the lit shader did not compile (see the GL log above)");
        }
        _instanceTransform = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // raylib's instanced draw takes the attribute for its matrices from this slot. Locs is a
        // pointer, so the write reaches each copy of the Shader struct, the one in Material
        // included.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _instanceTransform;
        // A name the linked shader does not use gives -1, and GL ignores writes to that location.
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _highlight = Raylib.GetShaderLocation(Shader, "highlight");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>One raylib material, refilled for every draw group.</summary>
    public Raylib_cs.Material Material;

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Up to <see cref="MaxPointLights"/> point lights, nearest to <paramref name="eye"/> first.</summary>
    public void SetPointLights(IReadOnlyList<Norva.Engine.Rendering.PointLightInfo> lights, Vector3 eye)
    {
        int count = 0;
        if (lights.Count > 0)
        {
            // Squared distance sorts like distance without the square root. Lamps at 3, 9, 1, 5
            // and 7 metres compare as 9, 81, 1, 25 and 49, so those at 1, 3, 5 and 7 fill the
            // slots and the one at 9 is dropped.
            var nearest = lights.OrderBy(l => Vector3.DistanceSquared(l.Position, eye)).Take(MaxPointLights);
            foreach (var l in nearest)
            {
                _pos[count] = l.Position;
                // Intensity is folded into the colour, so a component may pass 1: 0.5 at intensity
                // 3 is sent as 1.5.
                _col[count] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                _range[count] = l.Range;
                count++;
            }
            Raylib.SetShaderValueV(Shader, _pointPos, _pos, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _pointColor, _col, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, _pointRange, _range, ShaderUniformDataType.Float, count);
        }
        // Sent even when there are no lights, since otherwise the previous call's count would stay
        // in force.
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Call just before drawing the group with Material: colour and texture wait in the material
    /// until the draw, while the other values go to the shader at once.
    /// </summary>
    public void SetSurface(Raylib_cs.Color color, Texture2D texture, Vector2 texScale, float gloss, Vector3 emission, bool unlit, float highlight)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _highlight, highlight, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Until <see cref="EndPlainDraws"/>, meshes may go through raylib's plain DrawMesh with the
    /// identity transform: the model-transform attribute, with no array behind it, reads the
    /// identity from its default value, and raylib is kept from writing a model uniform there.
    /// </summary>
    public void BeginPlainDraws()
    {
        int loc = _instanceTransform;
        // Attribute and uniform locations are numbered separately, so the attribute's number left
        // here would send the model matrix to an unrelated uniform.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = -1;
        var column = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                column[k] = i == k ? 1f : 0f;
            }
            // A matrix attribute spans four consecutive locations, one per column; i = 2 puts (0,
            // 0, 1, 0) at loc + 2.
            Rlgl.SetVertexAttributeDefault(loc + i, column, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    /// <summary>
    /// Needed before the next instanced draw, which would otherwise find -1 in place of its matrix
    /// attribute.
    /// </summary>
    public void EndPlainDraws() => Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _instanceTransform;

    /// <summary>
    /// raylib's UnloadMaterial is avoided because it would also unload the shader and the map
    /// textures, which SetSurface only borrows.
    /// </summary>
    public void Dispose()
    {
        // The material's maps are ours; the shader is unloaded separately.
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
