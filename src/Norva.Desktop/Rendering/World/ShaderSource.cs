namespace Norva.Desktop.Rendering.World;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// The lit shader for a set of features: each is compiled in only where a draw needs it, so a
    /// matte untextured wall pays for neither the highlight maths nor a texture fetch nor the
    /// point-light loop (a software GL runs every instruction of a branch it cannot skip).
    /// </summary>
    public static (string Vertex, string Fragment) Lit(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder();
        foreach (var (flag, name) in s_defines)
        {
            if ((features & flag) != 0)
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }
        return ("#version 330\n" + defines + LitVertexBody, "#version 330\n" + defines + LitCommon + LitFragmentBody);
    }

    private static readonly (LitFeatures Flag, string Name)[] s_defines =
    [
        (LitFeatures.Lighting, "LIGHTING"),
        (LitFeatures.Texture, "TEXTURE"),
        (LitFeatures.Specular, "SPECULAR"),
        (LitFeatures.PointLights, "POINT_LIGHTS"),
        (LitFeatures.Highlight, "HIGHLIGHT"),
        (LitFeatures.PixelLighting, "PIXEL_LIGHTING"),
    ];

    // What both stages agree on: which values travel from vertex to pixel.
    private const string LitCommon = """
        #if defined(LIGHTING) && !defined(PIXEL_LIGHTING)
        #define VERTEX_LIGHTING
        #endif
        #if defined(PIXEL_LIGHTING) && defined(LIGHTING) || defined(SPECULAR) && defined(LIGHTING) || defined(POINT_LIGHTS) && defined(LIGHTING) || defined(HIGHLIGHT)
        #define PIXEL_NORMAL
        #endif
        #if defined(VERTEX_LIGHTING) && defined(POINT_LIGHTS)
        #define PIXEL_ALBEDO
        #endif

        """;

    /// <summary>
    /// Every mesh goes through the instanced path (one instance for a lone renderer) or a plain
    /// draw with the transform attribute at its identity default, so there is one vertex
    /// shader: raylib puts view and projection in mvp and the model in instanceTransform, whose
    /// place is fixed so every variant reads it from the same attribute.
    /// </summary>
    private const string LitVertexBody = LitCommon + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec2 texScale;
        uniform vec3 lightDir;     // towards the light
        uniform vec3 lightColor;   // colour times intensity
        uniform vec3 ambient;

        out vec3 fragToEye;
        out vec4 fragColor;        // albedo, or albedo times the sun and sky light
        #ifdef TEXTURE
        out vec2 fragUv;
        #endif
        #ifdef PIXEL_NORMAL
        out vec3 fragNormal;
        #endif
        #ifdef PIXEL_ALBEDO
        out vec3 fragAlbedo;
        #endif

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragToEye = viewPos - world.xyz;
            vec4 albedo = colDiffuse * vertexColor;
        #ifdef TEXTURE
            fragUv = vertexTexCoord * texScale;
        #endif
        #if defined(PIXEL_NORMAL) || defined(VERTEX_LIGHTING)
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        #endif
        #ifdef PIXEL_NORMAL
            fragNormal = n;
        #endif
        #ifdef VERTEX_LIGHTING
            // The faces are flat, so light worked out at the corners is the light of the face.
            // Sky above, ground below: a little shape in the shadowed sides.
            fragColor = vec4(albedo.rgb * (ambient * (0.8 + 0.2 * n.y) + lightColor * max(dot(n, lightDir), 0.0)), albedo.a);
        #else
            fragColor = albedo;
        #endif
        #ifdef PIXEL_ALBEDO
            fragAlbedo = albedo.rgb;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragToEye;
        in vec4 fragColor;
        #ifdef TEXTURE
        in vec2 fragUv;
        #endif
        #ifdef PIXEL_NORMAL
        in vec3 fragNormal;
        #endif
        #ifdef PIXEL_ALBEDO
        in vec3 fragAlbedo;
        #endif

        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec2 specular;     // exponent, strength
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec2 fogParams;    // fog = distance * x + y, clamped; 0, 0 for none
        uniform float highlight;
        uniform int pointCount;
        uniform vec3 pointPos[4];    // relative to the eye
        uniform vec3 pointColor[4];  // colour times intensity
        uniform float pointReach[4]; // 1 / range

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURE
            vec4 tex = texture(texture0, fragUv);
            base *= tex;
        #endif
            float dist = length(fragToEye);
        #ifdef PIXEL_NORMAL
            vec3 n = normalize(fragNormal);
            vec3 v = fragToEye / max(dist, 1e-4);
        #endif
            vec3 rgb = base.rgb;
        #ifdef LIGHTING
          #ifdef PIXEL_LIGHTING
            vec3 albedo = base.rgb;
            float ndl = dot(n, lightDir);
            rgb = albedo * (ambient * (0.8 + 0.2 * n.y) + lightColor * max(ndl, 0.0));
          #elif defined(PIXEL_NORMAL)
            float ndl = dot(n, lightDir);
          #endif
          #ifdef PIXEL_ALBEDO
            #ifdef TEXTURE
            vec3 albedo = fragAlbedo * tex.rgb;
            #else
            vec3 albedo = fragAlbedo;
            #endif
          #endif
          #ifdef SPECULAR
            vec3 h = normalize(lightDir + v);
            float s = pow(max(dot(n, h), 0.0), specular.x) * specular.y;
            rgb += lightColor * (ndl > 0.0 ? s : 0.0);
          #endif
          #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i] + fragToEye;
                float d = length(toLight);
                float fall = clamp(1.0 - d * pointReach[i], 0.0, 1.0);
                rgb += albedo * pointColor[i] * (max(dot(n, toLight), 0.0) / max(d, 1e-4) * fall * fall);
            }
          #endif
        #endif
            rgb += emission;
        #ifdef HIGHLIGHT
            float rim = 1.0 - max(dot(n, v), 0.0);
            rgb = mix(rgb, vec3(1.0, 0.82, 0.25), 0.35 * highlight) + vec3(1.0, 0.75, 0.2) * rim * rim * 0.8 * highlight;
        #endif
            float f = clamp(dist * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, f), base.a);
        }
        """;

    /// <summary>
    /// Full-screen pass drawn after the opaque world: a window-sized rectangle in pixels, put at
    /// the far plane so the depth test leaves only the uncovered pixels to shade. The view ray
    /// is worked out at the four corners (it is linear across the screen), the turn and the
    /// clouds' colour once a frame, and stars and clouds are compiled in only where the sky has
    /// them. (A baked cloud texture was tried: no faster here, and the software GL's sampler
    /// cost several MB.)
    /// </summary>
    public static (string Vertex, string Fragment) Sky(bool stars, bool clouds)
    {
        string defines = (stars ? "#define STARS\n" : "") + (clouds ? "#define CLOUDS\n" : "");
        return ("#version 330\n" + SkyVertexBody, "#version 330\n" + defines + SkyFragmentBody);
    }

    private const string SkyVertexBody = """
        in vec3 vertexPosition;
        uniform vec2 resolution;
        uniform mat4 invViewProj;
        uniform vec2 rotation;     // cos, sin of the turn about the vertical axis
        out vec3 skyRay;
        out vec3 turnedRay;
        void main()
        {
            vec2 ndc = vec2(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0);
            vec4 nearP = invViewProj * vec4(ndc, 0.0, 1.0);
            vec4 farP = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = farP.xyz / farP.w - nearP.xyz / nearP.w;
            skyRay = d;
            turnedRay = vec3(rotation.x * d.x + rotation.y * d.z, d.y, -rotation.y * d.x + rotation.x * d.z);
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    private const string SkyFragmentBody = """
        in vec3 skyRay;
        in vec3 turnedRay;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;       // unit
        uniform vec3 sunColor;
        uniform float stars;
        uniform float clouds;
        uniform vec3 cloudColor;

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
            float inv = inversesqrt(dot(skyRay, skyRay));
            vec3 d = skyRay * inv;
            vec3 r = turnedRay * inv;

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

        #ifdef STARS
            if (d.y > 0.0)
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
        #endif

        #ifdef CLOUDS
            if (r.y > 0.02)
            {
                vec2 p = r.xz / (r.y + 0.15) * 1.5;
                float n = noise(p) * 0.6 + noise(p * 2.3 + 5.0) * 0.3 + noise(p * 5.1 + 11.0) * 0.1;
                float cover = smoothstep(1.0 - clouds, 1.05 - clouds * 0.5, n) * smoothstep(0.02, 0.3, r.y);
                col = mix(col, cloudColor, cover * 0.85);
            }
        #endif

            float sd = max(dot(d, sunDir), 0.0);
            float g = sd * sd;
            g *= g;
            g *= g;
            g *= g;
            g *= g;
            g *= g;
            col += sunColor * (smoothstep(0.9990, 0.9995, sd) + g * 0.35);

            finalColor = vec4(col, 1.0);
        }
        """;
}
