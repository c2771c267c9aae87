#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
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
void main()
{
    // The second coordinate channel carries the reveal fade near the player.
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
    finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), c.a * fragTexCoord2.x);
}
