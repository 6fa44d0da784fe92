#version 330
// A portal's screen: a glowing surface in Color_C2BB777A, brighter toward its rim, with slow ripples.
// displayMask 0 hides the screen.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 Color_C2BB777A;
uniform int displayMask;
uniform float _Time;

out vec4 finalColor;

void main()
{
    if (displayMask == 0) discard;
    vec2 c = fragUv - vec2(0.5);
    float r = length(c) * 2.0;
    float rim = smoothstep(0.55, 1.0, max(abs(c.x), abs(c.y)) * 2.0);
    float ripple = 0.5 + 0.5 * sin(r * 14.0 - _Time * 3.0);
    vec3 base = Color_C2BB777A.rgb;
    vec3 colour = base * (0.75 + 0.25 * ripple) + base * rim * 0.9 + vec3(rim * 0.25);
    finalColor = vec4(colour, 1.0);
}
