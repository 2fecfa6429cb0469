#version 330

// texture0 is the figure baked with a black team colour, texture1 the same with a white one: the
// colour is linear in the team colour, so their difference is where (and how bright) it shows.
// Both are premultiplied by coverage, which keeps the filtered edges clean.
in vec2 fragTexCoord;
in vec3 fragTeam;

uniform sampler2D texture0;
uniform sampler2D texture1;

out vec4 finalColor;

void main()
{
    vec4 plain = texture(texture0, fragTexCoord);
    if (plain.a < 0.5) discard;
    float team = texture(texture1, fragTexCoord).r - plain.r;
    finalColor = vec4((plain.rgb + fragTeam * team) / plain.a, 1.0);
}
