#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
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
