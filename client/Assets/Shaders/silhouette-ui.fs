#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
// Unknown things in menus: the shape only, filled with the tint.
void main()
{
    float a = texture(texture0, fragTexCoord).a;
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, a * fragColor.a * colDiffuse.a);
}
