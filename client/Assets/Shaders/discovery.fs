#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
// The discovery texture's red channel: 1 where a tile has been seen.
void main()
{
    float seen = texture(texture0, fragTexCoord).r;
    finalColor = vec4(fragColor.rgb, (1.0 - seen) * fragColor.a);
}
