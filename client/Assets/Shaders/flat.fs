#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
uniform sampler2D _LightTex;
uniform sampler2D _DarknessTex;
uniform vec4 _DarknessRect;
uniform vec4 _GlobalLight;
uniform vec4 _CameraOffset;
uniform float _ResolutionScale;
// Light: the global light plus the light texture of the frame; darkness: the map's darkness texture over its rectangle.
vec3 lighting(vec2 p)
{
    vec2 uv = gl_FragCoord.xy / max(vec2(textureSize(_LightTex, 0)) * _ResolutionScale, vec2(1.0));
    vec3 light = max(_GlobalLight.rgb, texture(_LightTex, uv).rgb);
    vec2 d = (p - _DarknessRect.xy) / max(_DarknessRect.zw, vec2(0.0001));
    float dark = (d.x >= 0.0 && d.y >= 0.0 && d.x <= 1.0 && d.y <= 1.0) ? texture(_DarknessTex, d).r : 0.0;
    return clamp(light, 0.0, 1.0) * (1.0 - dark);
}
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (c.a < 0.01) discard;
    finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a);
}
