#version 330
// A portal's screen, drawn on a quad: an oval in Color_C2BB777A with a bright glowing ring and slow ripples
// that run inward, the way into the portal. Black when the pair is switched off at this end: the oval goes
// dark and only a faint grey ring is left, so an "off" portal still reads as a portal.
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
    vec2 c = (fragUv - vec2(0.5)) * 2.0;
    float r = length(c);
    if (r > 1.0) discard;
    vec3 base = Color_C2BB777A.rgb;
    float ring = smoothstep(0.72, 0.9, r) * (1.0 - smoothstep(0.96, 1.0, r));
    float ripple = 0.5 + 0.5 * sin(r * 16.0 + _Time * 3.0);
    vec3 inner = base * (0.45 + 0.3 * ripple) * (1.0 - 0.5 * r);
    vec3 colour = mix(inner, base * 1.3 + vec3(0.35), ring) + vec3(0.18) * ring;
    finalColor = vec4(colour, 1.0);
}
