#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;
in vec2 worldPos;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
uniform vec4 _CameraOffset;
uniform vec2 _UvOffset;
void main()
{
    // The picture scrolls slowly with the camera and repeats.
    vec2 uv = fract(fragTexCoord + _UvOffset + _CameraOffset.xy * 0.002);
    finalColor = texture(texture0, uv) * fragColor * colDiffuse;
}
