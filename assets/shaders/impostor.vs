#version 330

// Far soldiers are camera-facing cards cut from the baked atlas, their corners placed on the CPU
// in one batch; the vertex colour is the side's colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec3 fragTeam;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragTeam = vertexColor.rgb;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
