#version 330

// One soft disc per instance, lying on the ground.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}
