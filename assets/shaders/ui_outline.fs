#version 330

// An inner outline that glows in from the edge of a rounded box; the quad's texture coordinates
// run 0..1 across the box. _InnerOutlineAlpha is the material's pulse (0 = no glow).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec2 boxSize;
uniform float cornerRadius;
uniform float glowWidth;
uniform vec4 glowColour;
uniform float _InnerOutlineAlpha;

out vec4 finalColor;

float roundedBox(vec2 p, vec2 halfSize, float r)
{
    vec2 q = abs(p) - halfSize + vec2(r);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 p = (fragTexCoord - 0.5) * boxSize;
    float r = min(cornerRadius, 0.5 * min(boxSize.x, boxSize.y));
    float inside = -roundedBox(p, 0.5 * boxSize, r);
    // A soft one-pixel edge outside, a glow fading inwards over glowWidth inside.
    float edge = clamp(inside + 1.0, 0.0, 1.0);
    float glow = 1.0 - smoothstep(0.0, max(glowWidth, 1.0), inside);
    float a = edge * glow * glow * clamp(_InnerOutlineAlpha, 0.0, 1.0) * glowColour.a * fragColor.a;
    finalColor = vec4(glowColour.rgb, a);
}
