#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 _ClipToWorld;
uniform vec4 _GlobalLight;
out vec2 fragTexCoord;
out vec2 fragTexCoord2;
out vec4 fragColor;
out vec2 worldPos;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragTexCoord2 = vertexTexCoord2;
    fragColor = vertexColor * vec4(clamp(_GlobalLight.rgb, 0.0, 1.0), 1.0);
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    // Meshes arrive in their own space: back from clip space through the camera to reach the world.
    vec4 world = _ClipToWorld * clip;
    worldPos = world.xy / world.w;
    gl_Position = clip;
}
