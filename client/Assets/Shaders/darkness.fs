#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    // The second coordinate channel holds the tile's darkness from 0 to 1.
    finalColor = vec4(0.0, 0.0, 0.0, fragTexCoord2.x * fragColor.a);
}
