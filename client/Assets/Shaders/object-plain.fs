#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
uniform vec4 _GlobalLight;
uniform vec4 _CameraOffset;
vec3 lighting(vec2 p)
{
    return clamp(_GlobalLight.rgb, 0.0, 1.0);
}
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
