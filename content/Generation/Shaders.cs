namespace Quarn.Content.Generation;

/// <summary>
/// The GLSL 330 programs the materials name. Inputs follow the engine: <c>vertexPosition</c>, <c>vertexTexCoord</c>,
/// <c>vertexColor</c>, <c>mvp</c>, <c>texture0</c>; the global inputs are those the material factory sets
/// (<c>_LightTex</c>, <c>_DarknessTex</c>, <c>_DarknessRect</c>, <c>_GlobalLight</c>, <c>_CameraOffset</c>, <c>_ResolutionScale</c>,
/// <c>_LightFlat</c>, <c>_DarknessClear</c>) and the camera's <c>_ClipToWorld</c>.
/// </summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 _ClipToWorld;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec2 worldPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            // Meshes arrive in their own space: back from clip space through the camera to reach the world.
            vec4 world = _ClipToWorld * clip;
            worldPos = world.xy / world.w;
            gl_Position = clip;
        }

        """;

    /// <summary>
    /// The vertex stage of the plain variants whose colour is the vertex colour times the light: it multiplies the
    /// global light into the vertex colour, so their fragment stage is a texel times a tint and a colour, which a
    /// software device fills on a fast path that a per-pixel multiply by a uniform rules out.
    /// </summary>
    public static readonly string PlainVertex = WithLightInColour(Vertex);

    private static string WithLightInColour(string vertex)
    {
        const string Colour = "fragColor = vertexColor;";
        const string Uniforms = "uniform mat4 _ClipToWorld;\n";
        if (!vertex.Contains(Colour, StringComparison.Ordinal) || !vertex.Contains(Uniforms, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the vertex stage no longer passes the vertex colour as the plain one expects");
        }
        return vertex
            .Replace(Uniforms, Uniforms + "uniform vec4 _GlobalLight;\n", StringComparison.Ordinal)
            .Replace(Colour, "fragColor = vertexColor * vec4(clamp(_GlobalLight.rgb, 0.0, 1.0), 1.0);", StringComparison.Ordinal);
    }

    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec2 worldPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    private const string Lit = """
        uniform sampler2D _LightTex;
        uniform sampler2D _DarknessTex;
        uniform vec4 _DarknessRect;
        uniform vec4 _GlobalLight;
        uniform vec4 _CameraOffset;
        uniform float _ResolutionScale;
        uniform float _LightFlat;
        uniform float _DarknessClear;
        // Light: the global light plus the light texture of the frame; while the texture holds nothing above the
        // global light (_LightFlat) the global light alone. Darkness, only inside the visible rectangle the map
        // passes and while some cell is dark (not _DarknessClear): its texture holds one texel per tile,
        // 255 − darkness, so a tile's texel is its world position over the texture's size.
        vec3 lighting(vec2 p)
        {
            vec3 light = _GlobalLight.rgb;
            if (_LightFlat < 0.5)
            {
                vec2 uv = gl_FragCoord.xy / max(vec2(textureSize(_LightTex, 0)) * _ResolutionScale, vec2(1.0));
                light = max(light, texture(_LightTex, uv).rgb);
            }
            light = clamp(light, 0.0, 1.0);
            if (_DarknessClear > 0.5 || _DarknessRect.z <= 0.0)
            {
                return light;
            }
            vec2 r = (p - _DarknessRect.xy) / max(_DarknessRect.zw, vec2(0.0001));
            bool shown = r.x >= 0.0 && r.y >= 0.0 && r.x <= 1.0 && r.y <= 1.0;
            vec2 d = p / max(vec2(textureSize(_DarknessTex, 0)), vec2(1.0));
            float open = (shown && d.x >= 0.0 && d.y >= 0.0 && d.x < 1.0 && d.y < 1.0) ? texture(_DarknessTex, d).r : 1.0;
            return light * open;
        }

        """;

    // The lighting of the frames in which the light image holds nothing above the global light and no cell is dark:
    // the global light alone, with nothing sampled (a branch on a uniform would still sample on a software device).
    private const string LitPlain = """
        uniform vec4 _GlobalLight;
        uniform vec4 _CameraOffset;
        vec3 lighting(vec2 p)
        {
            return clamp(_GlobalLight.rgb, 0.0, 1.0);
        }

        """;

    // The plain lighting of the programs drawn with PlainVertex: the light is in the vertex colour already.
    private const string LitInVertex = """
        uniform vec4 _CameraOffset;
        vec3 lighting(vec2 p)
        {
            return vec3(1.0);
        }

        """;

    /// <summary>
    /// The lit programs whose colour is the texel times the vertex colour before the light, so their plain variant
    /// can take the light from <see cref="PlainVertex"/>; the others (the ceiling ignores the vertex colour, objects
    /// pack codes in it) light each pixel.
    /// </summary>
    public static readonly string[] LitInVertexPrograms = ["ground", "blend", "map3d", "flat"];

    /// <summary>The globals under which a lit program's plain variant is drawn instead, all of them 1.</summary>
    public static readonly string[] PlainWhile = ["_LightFlat", "_DarknessClear"];

    /// <summary>The name of a program's plain variant, for the lit ones.</summary>
    public static string? PlainVariant(string name) => Array.Exists(All, s => s.Name == name && s.Fragment.Contains(Lit, StringComparison.Ordinal)) ? name + "-plain" : null;

    public static readonly (string Name, string Fragment)[] All =
    [
        ("ground", Head + Lit + """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a);
            }

            """),
        ("blend", Head + Lit + """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                if (c.a < 0.01) discard;
                finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a);
            }

            """),
        ("ceiling", Head + Lit + """
            void main()
            {
                // The second coordinate channel carries the reveal fade near the player.
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
                finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a * fragTexCoord2.x);
            }

            """),
        ("darkness", Head + """
            void main()
            {
                // The second coordinate channel holds the tile's darkness from 0 to 1.
                finalColor = vec4(0.0, 0.0, 0.0, fragTexCoord2.x * fragColor.a);
            }

            """),
        ("map3d", Head + Lit + """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                if (c.a < 0.5) discard;
                finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), 1.0);
            }

            """),
        ("object", Head + Lit + """
            // Entity colour packing: red = outline hue code, green = flash hue code, blue = flash strength, alpha = opacity.
            vec3 hue(float h)
            {
                vec3 k = clamp(abs(fract(vec3(h) + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0) - 1.0, 0.0, 1.0);
                return h >= 0.999 ? vec3(1.0) : k;
            }
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
                vec3 flash = hue(fragColor.g);
                vec3 rgb = mix(c.rgb, flash, clamp(fragColor.b, 0.0, 1.0));
                if (c.a < 0.01) discard;
                finalColor = vec4(rgb * lighting(worldPos + _CameraOffset.xy), c.a * fragColor.a);
            }

            """),
        ("flat", Head + Lit + """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                if (c.a < 0.01) discard;
                finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a);
            }

            """),
        ("silhouette-ui", Head + """
            // Unknown things in menus: the shape only, filled with the tint.
            void main()
            {
                float a = texture(texture0, fragTexCoord).a;
                finalColor = vec4(fragColor.rgb * colDiffuse.rgb, a * fragColor.a * colDiffuse.a);
            }

            """),
        ("object-ui", Head + """
            void main()
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            }

            """),
        ("background", Head + """
            uniform vec4 _CameraOffset;
            uniform vec2 _UvOffset;
            void main()
            {
                // The picture scrolls slowly with the camera and repeats.
                vec2 uv = fract(fragTexCoord + _UvOffset + _CameraOffset.xy * 0.002);
                finalColor = texture(texture0, uv) * fragColor * colDiffuse;
            }

            """),
        ("discovery", Head + """
            // The discovery texture's red channel: 1 where a tile has been seen.
            void main()
            {
                float seen = texture(texture0, fragTexCoord).r;
                finalColor = vec4(fragColor.rgb, (1.0 - seen) * fragColor.a);
            }

            """),
        ("text-outline", Head + """
            uniform vec4 _OutlineColor;
            void main()
            {
                vec2 px = 1.0 / vec2(textureSize(texture0, 0));
                float a = texture(texture0, fragTexCoord).a;
                float o = max(max(texture(texture0, fragTexCoord + vec2(px.x, 0.0)).a, texture(texture0, fragTexCoord - vec2(px.x, 0.0)).a),
                              max(texture(texture0, fragTexCoord + vec2(0.0, px.y)).a, texture(texture0, fragTexCoord - vec2(0.0, px.y)).a));
                vec4 outline = vec4(_OutlineColor.rgb, o * _OutlineColor.a);
                finalColor = mix(outline, fragColor, a);
            }

            """),
    ];

    /// <summary>Every lit program's plain variant, named by <see cref="PlainVariant"/>.</summary>
    public static readonly (string Name, string Fragment)[] PlainVariants =
        [.. All.Where(static s => s.Fragment.Contains(Lit, StringComparison.Ordinal)).Select(static s =>
            (s.Name + "-plain", s.Fragment.Replace(Lit, LitInVertexPrograms.Contains(s.Name) ? LitInVertex : LitPlain, StringComparison.Ordinal)))];
}
