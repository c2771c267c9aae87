namespace Quarn.Engine.Rendering;

/// <summary>The shaders the engine brings with it, compiled on first use and again if destroyed.</summary>
public sealed partial class Graphics
{
    private Shader? _softMask;

    /// <summary>The built-in shader that fades user-interface elements toward a soft mask's edges.</summary>
    public Shader SoftMaskShader => _softMask is { IsDestroyed: false } s ? s : _softMask = CompileShader("soft mask", null, SoftMaskFragment);

    private Shader? _textOutline;

    /// <summary>
    /// The built-in shader that draws text with an outline: <c>_OutlineColor</c> (vec4) around the glyphs'
    /// coverage, <c>_OutlineWidth</c> (float, pixels, up to the atlas padding) wide. See <see cref="Text.TextOutline"/>.
    /// </summary>
    public Shader TextOutlineShader => _textOutline is { IsDestroyed: false } s ? s : _textOutline = CompileShader("text outline", null, TextOutlineFragment);

    private const string TextOutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            float width = clamp(_OutlineWidth, 0.0, 4.0);
            int r = int(ceil(width));
            float o = 0.0;
            for (int y = -r; y <= r; y++)
            {
                for (int x = -r; x <= r; x++)
                {
                    float reach = clamp(width + 0.5 - length(vec2(x, y)), 0.0, 1.0);
                    o = max(o, texture(texture0, fragTexCoord + vec2(x, y) * texel).a * reach);
                }
            }
            float fill = t.a * fragColor.a;
            float line = o * _OutlineColor.a * fragColor.a * (1.0 - t.a);
            float a = fill + line;
            vec3 rgb = (t.rgb * fragColor.rgb * fill + _OutlineColor.rgb * line) / max(a, 0.0001);
            finalColor = vec4(rgb, a);
        }
        """;

    private const string SoftMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _MaskRect;
        uniform vec4 _MaskRamp;
        out vec4 finalColor;
        float ramp(float inside, float width) { return clamp(inside / max(width, 0.0001), 0.0, 1.0); }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 p = gl_FragCoord.xy;
            float a = ramp(p.x - _MaskRect.x, _MaskRamp.x) * ramp(p.y - _MaskRect.y, _MaskRamp.y)
                    * ramp(_MaskRect.z - p.x, _MaskRamp.z) * ramp(_MaskRect.w - p.y, _MaskRamp.w);
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;
}
