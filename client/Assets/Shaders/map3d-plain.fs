#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
uniform vec4 _CameraOffset;
vec3 lighting(vec2 p)
{
    return vec3(1.0);
}
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (c.a < 0.5) discard;
    finalColor = vec4(c.rgb * lighting(worldPos + _CameraOffset.xy), 1.0);
}
