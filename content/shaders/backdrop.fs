#version 330
// The sky, on the back wall far behind everything: a vertical gradient by world height from _Color at _Low up
// to _TopColor at _High; a sun (or moon) in _SunColor at _Sun (world x, y on the wall; z its radius, 0: none)
// with a glow around it as strong as _SunColor's alpha; and, where _Stars is above 0, small stars that grow
// denser with it and fade toward the horizon. Unlit and unshadowed: nothing can shadow the sky, and a
// software rasteriser pays for every lookup on every pixel it covers.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _TopColor;
uniform float _Low;
uniform float _High;
uniform vec4 _SunColor;
uniform vec3 _Sun;
uniform float _Stars;

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    float t = _High > _Low ? clamp((fragWorld.y - _Low) / (_High - _Low), 0.0, 1.0) : 0.0;
    vec3 colour = mix(_Color.rgb, _TopColor.rgb, t * t * (3.0 - 2.0 * t));
    if (_Sun.z > 0.0)
    {
        float d = length(fragWorld.xy - _Sun.xy);
        float disc = 1.0 - smoothstep(_Sun.z * 0.92, _Sun.z, d);
        float glow = exp(-max(d - _Sun.z, 0.0) / (_Sun.z * 2.5)) * _SunColor.a;
        colour = mix(colour + _SunColor.rgb * glow * 0.6, _SunColor.rgb, disc);
    }
    if (_Stars > 0.0)
    {
        vec2 cell = floor(fragWorld.xy * 1.5);
        float h = hash12(cell);
        vec2 at = fract(fragWorld.xy * 1.5) - 0.5 - (vec2(hash12(cell + 7.1), hash12(cell + 3.7)) - 0.5) * 0.6;
        float star = step(1.0 - 0.08 * _Stars, h) * (1.0 - smoothstep(0.02, 0.07, length(at)));
        colour += vec3(0.9, 0.92, 1.0) * star * smoothstep(0.25, 0.7, t) * (0.5 + 0.5 * fract(h * 37.0));
    }
    finalColor = vec4(colour, 1.0);
}
