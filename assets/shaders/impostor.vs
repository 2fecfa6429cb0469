#version 330

// Far soldiers are camera-facing cards cut from the baked atlas. The instance matrix's spare
// fourth row carries the atlas cell and the team colour (R*65536 + G*256 + B).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec2 atlasCells;  // cells across, cells down

out vec2 fragTexCoord;
out vec3 fragTeam;

void main()
{
    mat4 m = instanceTransform;
    float cell = m[0][3];
    float team = m[1][3];
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

    float row = floor((cell + 0.5) / atlasCells.x);
    float col = cell - row * atlasCells.x;
    fragTexCoord = (vec2(col, row) + vertexTexCoord) / atlasCells;
    fragTeam = vec3(floor(team / 65536.0), mod(floor(team / 256.0), 256.0), mod(team, 256.0)) / 255.0;
    gl_Position = mvp * m * vec4(vertexPosition, 1.0);
}
