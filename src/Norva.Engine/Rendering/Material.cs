namespace Norva.Engine.Rendering;

/// <summary>
/// Surface look shared by reference between renderers, so swapping its texture shows on all of them.
/// </summary>
public class Material(string name)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Texture? _mainTexture;
    private Color _color = Color.White;
    private System.Numerics.Vector2 _textureScale = System.Numerics.Vector2.One;
    private Color _emission = Color.Black;
    private bool _unlit;
    private float _glossiness = 0.2f;

    public string Name { get; set; } = name;

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    /// <summary>Texture repeats across the surface (1 = once).</summary>
    public System.Numerics.Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Version++; }
    }

    /// <summary>Glow added on top of lighting (lamps, screens, signs); black for none.</summary>
    public Color Emission
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Drawn without lighting (UI-like props, sky dome).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { _unlit = value; Version++; }
    }

    /// <summary>0 matte to 1 shiny; adds a specular highlight.</summary>
    public float Glossiness
    {
        get => _glossiness;
        set { _glossiness = value; Version++; }
    }

    /// <summary>Bumped on every change, so renderers can cache.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        Version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public override string ToString() => Name;
}

/// <summary>
/// A sky: a vertical gradient (with optional stars and sun) drawn behind everything.
/// The float property "_Rotation" turns it about the vertical axis, in degrees.
/// </summary>
public sealed class SkyMaterial(string name) : Material(name)
{
    public const string RotationProperty = "_Rotation";

    public Color TopColor { get; set; } = Color.FromHex("#3A7BD5");

    public Color HorizonColor { get; set; } = Color.FromHex("#BFD9F2");

    public Color GroundColor { get; set; } = Color.FromHex("#6B6B6B");

    /// <summary>0 for none; 1 for a full night sky.</summary>
    public float Stars { get; set; }

    /// <summary>Direction towards the sun or moon disc drawn in the sky (world space).</summary>
    public System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(0.3f, 0.6f, -0.5f));

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>Cloud cover 0..1.</summary>
    public float Clouds { get; set; } = 0.3f;
}
