#version 330

// Soldiers are drawn instanced. Each instance's matrix carries its animation position in the
// spare fourth row; the vertex's tangent holds its part's pivot (xyz) and kind (w), and the
// shader poses the part from the clip and the position within it.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 clipStart;   // idle, run, attack, win: first frame / total frames
uniform vec4 clipLength;  // the same for the clip lengths
uniform int attackStyle;
uniform vec3 teamColour;
uniform float alpha;

out vec4 fragColour;

const float TAU = 6.2831853;

vec3 turnX(vec3 v, float a)
{
    float c = cos(a), s = sin(a);
    return vec3(v.x, v.y * c - v.z * s, v.y * s + v.z * c);
}

float ease(float a, float b, float t0, float t1, float t)
{
    return mix(a, b, smoothstep(t0, t1, t));
}

void main()
{
    mat4 m = instanceTransform;
    float anim = m[0][3];
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;

    int clip = 0;
    float ph = 0.0;
    if (anim >= clipStart.w) { clip = 3; ph = (anim - clipStart.w) / clipLength.w; }
    else if (anim >= clipStart.z) { clip = 2; ph = (anim - clipStart.z) / clipLength.z; }
    else if (anim >= clipStart.y) { clip = 1; ph = (anim - clipStart.y) / clipLength.y; }
    else { ph = (anim - clipStart.x) / clipLength.x; }
    ph = clamp(ph, 0.0, 1.0);
    float s = sin(ph * TAU);

    int part = int(vertexTangent.w + 0.5);
    vec3 pivot = vertexTangent.xyz;
    float angle = 0.0;
    vec3 offset = vec3(0.0);
    float bob = 0.0;
    bool siege = attackStyle == 4 || attackStyle == 5;
    bool aims = attackStyle == 6;

    if (clip == 0) {
        bob = 0.015 * s;
        if (part == 3) angle = 0.07 * s;
        else if (part == 4) angle = -0.07 * s;
        else if (part == 9) angle = 0.08 + 0.05 * s;
        if (aims && (part == 3 || part == 4)) angle = -0.5;
    } else if (clip == 1) {
        bob = siege ? 0.02 * abs(s) : 0.06 * abs(s);
        if (part == 1) angle = 0.75 * s;
        else if (part == 2) angle = -0.75 * s;
        else if (part == 3) angle = -0.2 - 0.45 * s;
        else if (part == 4) angle = 0.45 * s;
        else if (part == 6) angle = 0.65 * s;
        else if (part == 7) angle = -0.65 * s;
        else if (part == 9) angle = 0.45 + 0.12 * s;
        if (aims && (part == 3 || part == 4)) angle = -0.9;
    } else if (clip == 2) {
        if (attackStyle == 0) {
            // Wind up over the head, strike down in front, recover.
            if (part == 3) angle = ph < 0.45 ? ease(0.0, -2.7, 0.0, 0.45, ph)
                : ph < 0.62 ? ease(-2.7, -0.4, 0.45, 0.62, ph) : ease(-0.4, 0.0, 0.62, 1.0, ph);
            else if (part == 4) angle = -0.6;
            else if (part == 0 || part == 5) offset.z = 0.06 * sin(ph * 3.14159);
            else if (part == 9) angle = 0.15;
        } else if (attackStyle == 1) {
            // Raise the bow, draw the string hand back, loose.
            float raise = ease(0.0, -1.5, 0.0, 0.25, ph) * (1.0 - smoothstep(0.8, 1.0, ph));
            if (part == 4) angle = raise;
            else if (part == 3) { angle = raise; offset.z = ph < 0.7 ? ease(0.0, -0.32, 0.2, 0.65, ph) : ease(-0.32, 0.0, 0.7, 0.76, ph); }
        } else if (attackStyle == 2) {
            float jab = sin(clamp((ph - 0.25) / 0.5, 0.0, 1.0) * 3.14159);
            if (part == 3 || part == 4) { angle = -0.3; offset.z = 0.45 * jab; }
            else if (part == 0 || part == 5) offset.z = 0.08 * jab;
        } else if (attackStyle == 3) {
            float lift = sin(ph * 3.14159);
            if (part == 3) angle = -2.5 * lift;
            else if (part == 4) angle = -1.2 * lift;
            else if (part == 9) angle = 0.3 * lift;
            bob = 0.06 * lift;
        } else if (attackStyle == 4) {
            // Throwing arm: a short pull back, a fast swing up and over, then a slow return.
            if (part == 8) angle = ph < 0.3 ? ease(0.0, -0.15, 0.0, 0.3, ph)
                : ph < 0.42 ? ease(-0.15, 2.0, 0.3, 0.42, ph) : ease(2.0, 0.0, 0.55, 1.0, ph);
        } else if (attackStyle == 5) {
            // Span the string slowly, then let it snap forward.
            if (part == 8) offset.z = ph < 0.55 ? ease(0.0, -0.3, 0.0, 0.5, ph) : ease(-0.3, 0.0, 0.55, 0.6, ph);
            else if (part == 0) offset.z = -0.05 * exp(-40.0 * abs(ph - 0.56));
        } else {
            float kick = exp(-30.0 * abs(ph - 0.5));
            if (part == 3 || part == 4) { angle = -1.45 + 0.25 * kick; offset.z = -0.08 * kick; }
        }
    } else {
        // Cheering: arms up, little jumps.
        bob = siege ? 0.03 * abs(s) : 0.22 * abs(sin(ph * TAU * 2.0));
        if (part == 3) angle = -2.8 + 0.25 * s;
        else if (part == 4) angle = -2.8 - 0.25 * s;
        else if (part == 9) angle = 0.3;
        else if (part == 8) angle = 0.1 * s;
        else if (part == 6) angle = -0.3;
    }

    vec3 p = vertexPosition;
    vec3 n = vertexNormal;
    if (angle != 0.0) {
        p = pivot + turnX(p - pivot, angle);
        n = turnX(n, angle);
    }
    p += offset;
    // The base stays on the ground while the figure bobs and jumps.
    if (part != 11) p.y += bob;

    vec3 worldNormal = normalize(mat3(m) * n);
    vec3 light = normalize(vec3(-0.35, 1.0, -0.55));
    float shade = 0.52 + 0.6 * max(dot(worldNormal, light), 0.0);
    vec3 base = vertexColor.a < 0.5 ? teamColour : vertexColor.rgb;
    if (vertexTexCoord.x > 0.5) shade = 1.35;
    fragColour = vec4(base * shade, alpha);
    gl_Position = mvp * m * vec4(p, 1.0);
}
