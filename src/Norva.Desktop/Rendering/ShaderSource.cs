/*
 * Holds the GLSL 330 text for two kinds of drawing: lit meshes and the sky. LitVertex moves each
 * vertex into world space and hands position, normal, scaled texture coordinates and colour to
 * LitFragment. The linker pairs those outputs and inputs by name and type, so a change on one side
 * needs the same change on the other. SkyVertex hands nothing on: SkyFragment works out its ray
 * from gl_FragCoord, so both must be given the same resolution in pixels. Uniform names are a
 * contract too, as C# code finds their locations by string.
 */
namespace Norva.Desktop.Rendering;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// Every mesh goes through the instanced path (one instance for a lone renderer), so there is
    /// one vertex shader: raylib puts view and projection in mvp and the model in instanceTransform.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec2 texScale;

        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragUv = vertexTexCoord * texScale;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Lights one pixel, then adds emission, highlight and fog in that order, so fog also swallows
    /// glow and highlight with distance. Unlit surfaces skip the lights but still get those three
    /// steps. lightDir is used without normalising, so it must arrive with unit length, and
    /// pointCount must stay within 0 to 4, the array size. The hemisphere term runs from 1.0 for a
    /// normal facing up to 0.6 facing down. A point light's falloff is squared: at half its range
    /// it gives 0.5 * 0.5, a quarter of its strength. With fogRange (10, 30), a pixel 20 away is
    /// half fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;     // towards the light
        uniform vec3 lightColor;   // colour times intensity
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;     // start, end; no fog when end <= start
        uniform float highlight;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];  // colour times intensity
        uniform float pointRange[4];

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 rgb;
            if (unlit > 0.5)
            {
                rgb = base.rgb;
            }
            else
            {
                float ndl = max(dot(n, lightDir), 0.0);
                // Sky above, ground below: a little shape in the shadowed sides.
                float hemi = 0.8 + 0.2 * n.y;
                rgb = base.rgb * (ambient * hemi + lightColor * ndl);
                if (gloss > 0.0 && ndl > 0.0)
                {
                    vec3 h = normalize(lightDir + v);
                    float specular = pow(max(dot(n, h), 0.0), mix(8.0, 128.0, gloss));
                    rgb += lightColor * specular * gloss;
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPos[i] - fragPos;
                    float d = length(toLight);
                    float fall = clamp(1.0 - d / max(pointRange[i], 0.01), 0.0, 1.0);
                    rgb += base.rgb * pointColor[i] * max(dot(n, toLight / max(d, 1e-4)), 0.0) * fall * fall;
                }
            }
            rgb += emission;
            if (highlight > 0.0)
            {
                float rim = 1.0 - max(dot(n, v), 0.0);
                rgb = mix(rgb, vec3(1.0, 0.82, 0.25), 0.35 * highlight) + vec3(1.0, 0.75, 0.2) * rim * rim * 0.8 * highlight;
            }
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Full-screen pass drawn after the opaque world: a window-sized rectangle in pixels, put at
    /// the far plane so the depth test leaves only the uncovered pixels to shade. Each pixel
    /// turns back into a view ray and looks the sky up.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main()
        {
            vec2 ndc = vec2(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0);
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Unprojects two depths of the same pixel and subtracts them, so the eye position cancels out
    /// and only direction remains. Stars and clouds use the turned ray r, while gradient and sun
    /// keep d and stay put under rotation. Both gradient halves equal horizonColor at d.y = 0, so
    /// no seam shows. A star's centre lies 0.2 to 0.8 into its cell and its radius is at most 0.18,
    /// so the cell border never cuts it. Adding 0.15 to r.y bounds the cloud plane near the
    /// horizon: at the 0.02 cutoff, 1.5 / 0.17 is about 8.8.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec2 resolution;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float stars;
        uniform float clouds;
        uniform float rotation;    // radians about the vertical axis

        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 nearP = invViewProj * vec4(ndc, 0.0, 1.0);
            vec4 farP = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);

            float c = cos(rotation);
            float s = sin(rotation);
            vec3 r = vec3(c * d.x + s * d.z, d.y, -s * d.x + c * d.z);

            vec3 col;
            if (d.y >= 0.0)
            {
                col = mix(horizonColor, topColor, pow(d.y, 0.6));
            }
            else
            {
                // Haze first, then land: the far edge of the ground fades into the fog.
                col = mix(horizonColor, groundColor, smoothstep(0.0, 0.45, -d.y) * 0.9);
            }

            if (stars > 0.0 && d.y > 0.0)
            {
                float az = atan(r.z, r.x);
                float el = asin(clamp(r.y, -1.0, 1.0));
                vec2 grid = vec2(az * 60.0, el * 60.0);
                vec2 cell = floor(grid);
                float h = hash(cell);
                if (h > 0.975)
                {
                    vec2 at = vec2(hash(cell + 7.1), hash(cell + 3.7)) * 0.6 + 0.2;
                    float size = 0.08 + 0.1 * hash(cell + 1.3);
                    float glow = smoothstep(size, 0.0, length(fract(grid) - at));
                    col += vec3(glow * stars * smoothstep(0.0, 0.25, d.y));
                }
            }

            if (clouds > 0.0 && r.y > 0.02)
            {
                vec2 p = r.xz / (r.y + 0.15) * 1.5;
                float n = noise(p) * 0.6 + noise(p * 2.3 + 5.0) * 0.3 + noise(p * 5.1 + 11.0) * 0.1;
                float cover = smoothstep(1.0 - clouds, 1.05 - clouds * 0.5, n) * smoothstep(0.02, 0.3, r.y);
                vec3 cloudCol = mix(vec3(1.0), horizonColor, 0.25) * (0.55 + 0.45 * max(sunDir.y, 0.0)) + sunColor * 0.1;
                col = mix(col, cloudCol, cover * 0.85);
            }

            float sd = dot(d, normalize(sunDir));
            col += sunColor * smoothstep(0.9990, 0.9995, sd);
            col += sunColor * pow(max(sd, 0.0), 64.0) * 0.35;

            finalColor = vec4(col, 1.0);
        }
        """;
}
