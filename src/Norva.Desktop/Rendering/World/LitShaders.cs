using System.Numerics;

namespace Norva.Desktop.Rendering.World;

/// <summary>What a variant of the lit shader computes; each one left out is work a pixel is spared.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Sun, sky and ground light; off for unlit surfaces (lamp glass, signs).</summary>
    Lighting = 1,

    /// <summary>The surface's texture is fetched; off where it would be plain white.</summary>
    Texture = 2,

    /// <summary>The sun's highlight, worked out per pixel; off on matte surfaces.</summary>
    Specular = 4,

    /// <summary>Lamps near the camera; only where one reaches the thing drawn.</summary>
    PointLights = 8,

    /// <summary>The flash of a hit object.</summary>
    Highlight = 16,

    /// <summary>Sun and sky light per pixel rather than per vertex (the high quality path).</summary>
    PixelLighting = 32,

    All = Lighting | Texture | Specular | PointLights | Highlight | PixelLighting,
}

/// <summary>
/// The variants of one kind of shader, each built the first time a draw asks for it. One that
/// does not build is logged once and drawn with the full shader from then on, so a driver's
/// quirk costs speed, not the picture.
/// </summary>
internal sealed class ShaderVariants<TKey, T>
    where TKey : notnull
    where T : class
{
    private readonly Dictionary<TKey, T> _built = [];
    private readonly Func<TKey, T?> _build;
    private readonly Log? _log;
    private readonly string _kind;

    /// <param name="full">The variant with everything in, built at once: the fallback for the others.</param>
    /// <param name="kind">What the shader draws, for the log ("lit", "sky").</param>
    /// <exception cref="InvalidOperationException">The full shader itself did not build.</exception>
    public ShaderVariants(Func<TKey, T?> build, TKey full, Log? log, string kind)
    {
        _build = build;
        _log = log;
        _kind = kind;
        Full = build(full) ?? throw new InvalidOperationException($"the {kind} shader did not compile (see the GL log above)");
        _built[full] = Full;
        Built.Add(Full);
    }

    public T Full { get; }

    /// <summary>Every distinct shader built so far (a failed variant shares the full one); walked every frame, so kept as a list.</summary>
    public List<T> Built { get; } = [];

    public T Get(TKey key)
    {
        if (!_built.TryGetValue(key, out var shader))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            shader = _build(key);
            _log?.Write($"{_kind} shader variant \"{key}\" built in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
            if (shader is null)
            {
                _log?.Warn($"{_kind} shader variant \"{key}\" did not compile; drawn with the full shader instead");
                shader = Full;
            }
            _built[key] = shader;
            if (!Built.Contains(shader))
            {
                Built.Add(shader);
            }
        }
        return shader;
    }
}

/// <summary>
/// The lit shader's variants with the frame's light, fog and lamps, handed to each variant the
/// first time it is used in a frame.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    /// <summary>Glossiness at or below which a surface gets no highlight.</summary>
    public const float MatteGloss = 0f;

    private readonly ShaderVariants<LitFeatures, LitShader> _variants;
    private readonly Dictionary<LitShader, int> _frameOf = [];
    private readonly Dictionary<LitShader, int> _lightsOf = [];
    private readonly PointLightInfo[] _lights = new PointLightInfo[LitShader.MaxPointLights];
    private readonly PointLightInfo[] _reaching = new PointLightInfo[LitShader.MaxPointLights];
    private int _lightCount;
    private int _frame;
    private bool _plain;
    private (Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange) _values;

    public LitShaders(Log? log) => _variants = new ShaderVariants<LitFeatures, LitShader>(LitShader.TryCreate, LitFeatures.All, log, "lit");

    /// <summary>The variant a surface needs. Lighting per vertex is exact on flat faces; the highlight stays per pixel.</summary>
    public static LitFeatures For(bool unlit, bool textured, float gloss, bool lampsReach, bool highlight, bool pixelLighting)
    {
        var f = LitFeatures.None;
        if (textured)
        {
            f |= LitFeatures.Texture;
        }
        if (highlight)
        {
            f |= LitFeatures.Highlight;
        }
        if (unlit)
        {
            return f;
        }
        f |= LitFeatures.Lighting;
        if (gloss > MatteGloss)
        {
            f |= LitFeatures.Specular;
        }
        if (lampsReach)
        {
            f |= LitFeatures.PointLights;
        }
        if (pixelLighting)
        {
            f |= LitFeatures.PixelLighting;
        }
        return f;
    }

    /// <summary>Which of <paramref name="lights"/> reach into the box, as bits (light i is bit i).</summary>
    public static int Reaching(ReadOnlySpan<PointLightInfo> lights, Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (Vector3.DistanceSquared(Vector3.Clamp(l.Position, min, max), l.Position) < l.Range * l.Range && l.Intensity > 0)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>The nearest lamps to the eye, at most <see cref="LitShader.MaxPointLights"/>, nearest first.</summary>
    public static int Nearest(IReadOnlyList<PointLightInfo> lights, Vector3 eye, Span<PointLightInfo> into)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            float d = Vector3.DistanceSquared(l.Position, eye);
            int at;
            if (count < into.Length)
            {
                at = count++;
            }
            else if (d < Vector3.DistanceSquared(into[^1].Position, eye))
            {
                at = into.Length - 1;
            }
            else
            {
                continue;
            }
            // Insertion into the short sorted list.
            for (; at > 0 && Vector3.DistanceSquared(into[at - 1].Position, eye) > d; at--)
            {
                into[at] = into[at - 1];
            }
            into[at] = l;
        }
        return count;
    }

    public bool HasLamps => _lightCount > 0;

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange, IReadOnlyList<PointLightInfo> lamps)
    {
        _frame++;
        _values = (lightDir, lightColor, ambient, eye, fogColor, fogRange);
        _lightCount = Nearest(lamps, eye, _lights);
    }

    /// <summary>From here to <see cref="EndPlainDraws"/> meshes go through plain draws (see <see cref="LitShader.BeginPlainDraws"/>).</summary>
    public void BeginPlainDraws() => _plain = true;

    public void EndPlainDraws()
    {
        _plain = false;
        foreach (var s in _variants.Built)
        {
            s.EndPlainDraws();
        }
    }

    /// <summary>
    /// The variant for a surface drawn over the box <paramref name="min"/>..<paramref name="max"/>,
    /// ready for the frame, with exactly the lamps that reach the box.
    /// </summary>
    public LitShader Use(bool unlit, bool textured, float gloss, bool highlight, bool pixelLighting, Vector3 min, Vector3 max)
    {
        int mask = _lightCount > 0 && !unlit ? Reaching(_lights.AsSpan(0, _lightCount), min, max) : 0;
        var shader = _variants.Get(For(unlit, textured, gloss, mask != 0, highlight, pixelLighting));
        if (!_frameOf.TryGetValue(shader, out int stamp) || stamp != _frame)
        {
            var v = _values;
            shader.SetFrame(v.LightDir, v.LightColor, v.Ambient, v.Eye, v.FogColor, v.FogRange);
            _frameOf[shader] = _frame;
            _lightsOf[shader] = -1;
        }
        if ((shader.Features & LitFeatures.PointLights) != 0 && _lightsOf[shader] != mask)
        {
            int n = 0;
            for (int i = 0; i < _lightCount; i++)
            {
                if ((mask & (1 << i)) != 0)
                {
                    _reaching[n++] = _lights[i];
                }
            }
            shader.SetPointLights(_reaching.AsSpan(0, n), _values.Eye);
            _lightsOf[shader] = mask;
        }
        if (_plain)
        {
            shader.BeginPlainDraws();
        }
        return shader;
    }

    public void Dispose()
    {
        foreach (var s in _variants.Built)
        {
            s.Dispose();
        }
    }
}
