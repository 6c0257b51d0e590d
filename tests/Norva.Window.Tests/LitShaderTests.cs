using System.Numerics;
using Norva.Desktop.Rendering.World;
using F = Norva.Desktop.Rendering.World.LitFeatures;

namespace Norva.Window.Tests;

/// <summary>Which shader variant a surface gets, which lamps reach it, and what happens when a variant does not build.</summary>
public class LitShaderTests
{
    // The features as their bits: the enum is the renderer's own.
    public static TheoryData<bool, bool, float, bool, bool, bool, int> Surfaces => new()
    {
        // unlit, textured, gloss, lamps reach, highlight, per-pixel light -> features
        // Car lamps and signs: no light, no highlight maths, no lamps, whatever else is asked.
        { true, false, 0.7f, true, false, true, (int)(F.None) },
        { true, true, 0f, false, true, false, (int)(F.Texture | F.Highlight) },
        // A matte wall far from any lamp, low quality: the sun per vertex and nothing else.
        { false, false, 0f, false, false, false, (int)(F.Lighting) },
        // The default slight gloss keeps its highlight; a lamp that reaches adds the lamp loop.
        { false, false, 0.15f, true, false, false, (int)(F.Lighting | F.Specular | F.PointLights) },
        { false, false, 0.15f, false, false, true, (int)(F.Lighting | F.Specular | F.PixelLighting) },
        { false, true, 1f, true, true, true, (int)(F.All) },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_surface_gets_only_the_shader_features_it_shows(bool unlit, bool textured, float gloss, bool lamps, bool highlight, bool pixel, int expected) =>
        Assert.Equal((F)expected, LitShaders.For(unlit, textured, gloss, lamps, highlight, pixel));

    [Fact]
    public void Lamps_light_only_the_boxes_they_reach_and_the_nearest_four_to_the_eye_are_kept()
    {
        var warm = new Color(1f, 0.85f, 0.6f);
        PointLightInfo Lamp(float x, float intensity = 1.6f) => new(new Vector3(x, 6f, 0f), warm, intensity, 15f);
        PointLightInfo[] lamps = [Lamp(0f), Lamp(40f), Lamp(-20f, 0f)];
        // A ground cell 10 m to the side of the first lamp: only it reaches (the switched-off one never does).
        Assert.Equal(0b001, LitShaders.Reaching(lamps, new Vector3(8f, 0f, -5f), new Vector3(20f, 0.1f, 5f)));
        // A long road under both lit lamps.
        Assert.Equal(0b011, LitShaders.Reaching(lamps, new Vector3(-30f, 0f, -4f), new Vector3(50f, 0.1f, 4f)));
        // Far from every lamp: the variant without the loop.
        Assert.Equal(0, LitShaders.Reaching(lamps, new Vector3(100f, 0f, 100f), new Vector3(120f, 5f, 120f)));

        var street = Enumerable.Range(0, 7).Select(i => Lamp(i * 30f - 90f)).ToArray();
        var kept = new PointLightInfo[LitShader.MaxPointLights];
        int n = LitShaders.Nearest(street, new Vector3(10f, 1f, 0f), kept);
        Assert.Equal([0f, 30f, -30f, 60f], kept.Take(n).Select(l => l.Position.X));
        Assert.Equal(2, LitShaders.Nearest(street[..2], Vector3.Zero, kept));
    }

    [Fact]
    public void A_variant_that_does_not_build_is_logged_once_and_drawn_with_the_full_shader()
    {
        using var log = new Log(toConsole: false);
        var builds = new List<F>();
        var variants = new ShaderVariants<F, string>(f =>
        {
            builds.Add(f);
            return f == (F.Lighting | F.PointLights) ? null : $"shader {f}";
        }, F.All, log, "lit");

        Assert.Equal("shader Lighting", variants.Get(F.Lighting));
        Assert.Equal(variants.Full, variants.Get(F.Lighting | F.PointLights));
        Assert.Equal(variants.Full, variants.Get(F.Lighting | F.PointLights));
        Assert.Equal("shader Lighting", variants.Get(F.Lighting));
        // Each variant is built once, failed or not, and the failure is said once.
        Assert.Equal([F.All, F.Lighting, F.Lighting | F.PointLights], builds);
        var warned = log.LinesSince(0).Where(l => l.Contains("did not compile", StringComparison.Ordinal)).ToList();
        Assert.Equal(["lit shader variant \"Lighting, PointLights\" did not compile; drawn with the full shader instead"], warned);
        Assert.Equal(2, variants.Built.Count());
    }

    [Fact]
    public void Without_the_full_shader_there_is_nothing_to_fall_back_on()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new ShaderVariants<(bool, bool), string>(_ => null, (true, true), null, "sky"));
        Assert.Contains("sky shader did not compile", ex.Message);
    }

    [Theory]
    [InlineData(40f, 120f, 40f, 0f)]
    [InlineData(40f, 120f, 80f, 0.5f)]
    [InlineData(40f, 120f, 120f, 1f)]
    [InlineData(0f, 0f, 500f, 0f)]
    [InlineData(50f, 20f, 500f, 0f)]
    public void Fog_goes_from_none_at_its_start_to_full_at_its_end(float start, float end, float distance, float amount)
    {
        var p = LitShader.FogParams(new Vector2(start, end));
        Assert.Equal(amount, Math.Clamp(distance * p.X + p.Y, 0f, 1f), 3);
    }
}
