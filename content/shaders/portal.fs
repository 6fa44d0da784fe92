#version 330
// A portal's screen, drawn on a quad as an oval. While the pair is on: the screen colour (Color_C2BB777A) with a
// bright rim and a slow swirl turning inward, the way into the portal. While the pair is off (_PairOff 1, on both
// ends at once): a dark, still oval with a dashed rim in a dim shade of the pair's colour (_PairColor), so an
// end that is off still reads as this pair's portal and nothing on it moves. The change eases over a fifth of a
// second from _SwitchedAt (game seconds). displayMask 0 hides the screen; the pointer's highlight lights the rim.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 Color_C2BB777A;
uniform int displayMask;
uniform float _Time;
uniform vec4 _PairColor;
uniform float _PairOff;
uniform float _SwitchedAt;
uniform float highlight;

out vec4 finalColor;

const float TAU = 6.2831853;

void main()
{
    if (displayMask == 0) discard;
    vec2 c = (fragUv - vec2(0.5)) * 2.0;
    float r = length(c);
    if (r > 1.0) discard;
    float since = clamp((_Time - _SwitchedAt) * 5.0, 0.0, 1.0);
    float off = _PairOff > 0.5 ? since : 1.0 - since;

    float rim = smoothstep(0.74, 0.86, r) * (1.0 - smoothstep(0.95, 1.0, r));
    float turn = atan(c.y, c.x);

    // On: two arms that wind inward and turn slowly, brighter toward the middle.
    vec3 base = Color_C2BB777A.rgb;
    float swirl = 0.5 + 0.5 * sin(turn * 2.0 + r * 9.0 - _Time * 2.2);
    vec3 inner = base * (0.35 + 0.4 * swirl * (1.0 - r) + 0.35 * (1.0 - smoothstep(0.0, 0.45, r)));
    vec3 lit = mix(inner, base * 1.25 + vec3(0.3), rim);

    // Off: near black with a hint of the pair's colour, the rim broken into twelve still dashes.
    vec3 pair = _PairColor.rgb;
    float dash = step(0.45, fract(turn / TAU * 12.0));
    vec3 dark = mix(vec3(0.05) + pair * 0.06, pair * 0.5 + vec3(0.08), rim * dash);

    vec3 colour = mix(lit, dark, off);
    colour += vec3(1.0, 0.97, 0.85) * rim * highlight * 0.35;
    finalColor = vec4(colour, 1.0);
}
