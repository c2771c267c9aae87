#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    float dark = texture(texture0, fragTexCoord).r;
    finalColor = vec4(0.0, 0.0, 0.0, dark * fragColor.a);
}
