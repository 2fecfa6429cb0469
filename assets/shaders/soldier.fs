#version 330

in vec4 fragColour;
out vec4 finalColor;

void main()
{
    finalColor = fragColour;
}
