#version 330

in vec2 fragTexCoord;
out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord * 2.0 - 1.0);
    float a = 0.42 * (1.0 - smoothstep(0.45, 1.0, d));
    finalColor = vec4(0.12, 0.09, 0.05, a);
}
